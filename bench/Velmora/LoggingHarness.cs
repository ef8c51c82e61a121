using Velmora;
using Velmora.Config;
using Velmora.FilteredLogger;
using Velmora.Host;
using Velmora.Utility;

namespace Driftwell.Bench.Velmora;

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
