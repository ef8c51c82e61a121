using System.Text.Json;
using Velmora;
using Velmora.Config;
using Velmora.Host;
using Velmora.Utility;

namespace Velmora.Tests.Host;

/// <summary>Tests that change the framework's process-wide state (host, configuration, logger) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkCollection
{
    public const string Name = "Framework state";
}

/// <summary>
/// A headless host over a throw-away folder with the constructor's <c>configJson</c> as the shipped
/// configuration (null ships none), a development-build logger (every line visible) and a fresh configuration.
/// </summary>
internal sealed class FrameworkScope : IDisposable
{
    public FrameworkScope(string? configJson = "{}", bool developmentBuild = true, MemoryPrefs? prefs = null, string? root = null, string? expectedHash = null)
    {
        Root = root ?? Path.Combine(Path.GetTempPath(), "velmora-core-tests", Guid.NewGuid().ToString("N"));
        Prefs = prefs ?? new MemoryPrefs();
        Host = new HeadlessHost(
            new HostPaths(Path.Combine(Root, "data"), Path.Combine(Root, "persistent"), Path.Combine(Root, "cache"), Path.Combine(Root, "packaged")),
            developmentBuild,
            prefs: Prefs);
        if (configJson is not null) Host.SetResource(ConfigTools.ConfigResourcePath, configJson);
        HostEnvironment.Current = Host;
        Application.CacheRuntimeValues();
        ConfigTools.CheckStreamingAssets = false;
        ConfigTools.ExpectedHash = expectedHash ?? (configJson is null ? "" : CryptographyUtility.MD5(configJson));
        LoadError = Reload();
        Log.Recreate();
        Host.ClearLines();
    }

    public string Root { get; }

    public HeadlessHost Host { get; }

    public MemoryPrefs Prefs { get; }

    public JsonException? LoadError { get; }

    public IReadOnlyList<string> Messages => Host.Messages;

    public string PersistentPath(string name) => Path.Combine(Root, "persistent", name);

    /// <summary>Loads the configuration again, as a new run of the application would.</summary>
    public JsonException? Reload()
    {
        try
        {
            ConfigTools.LoadConfig(forceReload: true);
            return null;
        }
        catch (JsonException e)
        {
            return e;
        }
    }

    /// <summary>Leaves the process as a run without configuration: a headless host and the logger's built-in output.</summary>
    public static void ResetFramework()
    {
        HostEnvironment.Current = new HeadlessHost();
        Application.CacheRuntimeValues();
        ConfigTools.ExpectedHash = Velmora.Data.Config.ConfigHash.HashValue;
        ConfigTools.LoadConfig(forceReload: true);
        Log.Recreate();
    }

    public void Dispose()
    {
        ResetFramework();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
