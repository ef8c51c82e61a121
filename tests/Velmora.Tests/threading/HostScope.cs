using Driftwell.Engine;
using Velmora.Host;
using Velmora.Utility;

namespace Velmora.Tests.Threading;

/// <summary>
/// Tests in this collection change the framework's process-wide state (the host, its folders, the
/// recorded main thread, the main-thread queue), so they run alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkStatics
{
    public const string Name = "Framework statics";
}

/// <summary>
/// A headless host over a throw-away folder, made current; the calling thread is recorded as the main
/// thread and the main-thread queue starts empty and never pumped. A development build, so the logger
/// shows information lines too.
/// </summary>
internal sealed class HostScope : IDisposable
{
    private readonly IHost _previous;

    public HostScope()
    {
        Root = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
        Paths = new HostPaths(
            Path.Combine(Root, "data"),
            Path.Combine(Root, "persistent"),
            Path.Combine(Root, "cache"),
            Path.Combine(Root, "packaged"));
        Directory.CreateDirectory(Root);
        Host = new HeadlessHost(Paths, developmentBuild: true);
        _previous = HostEnvironment.Current;
        HostEnvironment.Current = Host;
        Application.CacheRuntimeValues();
        ThreadUtility.ResetForTests();
        ThreadUtility.SetMainThreadId();
    }

    public string Root { get; }

    public HostPaths Paths { get; }

    public HeadlessHost Host { get; private set; }

    public IReadOnlyList<string> Messages => Host.Messages;

    public IReadOnlyList<string> MessagesAt(LogLevel level) =>
        Host.Lines.Where(l => l.Level == level).Select(l => l.Message).ToList();

    /// <summary>Points the packaged files at <paramref name="packagePath"/> (a folder or an archive).</summary>
    public void UsePackage(string packagePath)
    {
        Host = new HeadlessHost(Paths with { StreamingAssetsPath = packagePath }, developmentBuild: true);
        HostEnvironment.Current = Host;
        Application.CacheRuntimeValues();
    }

    public void Dispose()
    {
        ThreadUtility.ResetForTests();
        HostEnvironment.Current = _previous;
        Application.CacheRuntimeValues();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
