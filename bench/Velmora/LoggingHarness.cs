using Driftwell.Engine;
using Velmora;
using Velmora.Config;
using Velmora.FilteredLogger;
using Velmora.Host;
using Velmora.Utility;

namespace Driftwell.Bench.Velmora;

/// <summary>An output that keeps nothing, so the benchmarks measure the logger and not a sink.</summary>
public sealed class DiscardingOutput : ILoggerOutput
{
    public static long Written;

    public void Log(string message, uint priority, Severity severity, GameObject? context) => Written++;

    public void Log(string message, uint priority, Severity severity) => Written++;
}

/// <summary>An output configuration of the benchmarks: a severity filter and optional categories, written nowhere.</summary>
public sealed class BenchOutputConfig : ILoggerOutputConfig
{
    public List<CategoryConfig>? CategoryList { get; init; }

    public IReadOnlyList<CategoryConfig>? Categories => CategoryList;

    public Severity TypeFilter { get; init; } = (Severity)int.MaxValue;

    public Type OutputProviderType => typeof(DiscardingOutput);

    public bool DisableBuiltInOutput => true;
}

internal static class LoggingHarness
{
    /// <summary>The static logger as a release build of the app has it: the shipped "logger" node, warnings and errors only.</summary>
    public static void UseReleaseLogger()
    {
        var config = """{"logger":{"releaseBuildFilterSettings":{"outputType":"Driftwell.Bench.Velmora.DiscardingOutput","typeFilter":6}}}""";
        var host = new HeadlessHost(developmentBuild: false);
        host.SetResource(ConfigTools.ConfigResourcePath, config);
        HostEnvironment.Current = host;
        Application.CacheRuntimeValues();
        ConfigTools.ExpectedHash = CryptographyUtility.MD5(config);
        ConfigTools.LoadConfig(forceReload: true);
        Log.Recreate();
        if (Log.CanDisplayLog(Severity.Info)) throw new InvalidOperationException("The release logger must reject information lines.");
    }
}
