using Driftwell.Engine.Tests.Platform;
using Driftwell.Engine.Tests.Storage;

/// <summary>
/// Lets the test assembly double as the child process of the tests that need a fresh process: started
/// with DOTNET_STARTUP_HOOKS naming this assembly and <see cref="PrefsCrashChild.Variable"/> (the crash
/// test) or <see cref="HeadlessChild.Variable"/> (the headless back-end's native check) set, the runtime
/// calls <see cref="Initialize"/> before the (empty) generated entry point, and it never returns.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var path = Environment.GetEnvironmentVariable(PrefsCrashChild.Variable);
        if (!string.IsNullOrEmpty(path)) Environment.Exit(PrefsCrashChild.Run(path));
        var root = Environment.GetEnvironmentVariable(HeadlessChild.Variable);
        if (!string.IsNullOrEmpty(root)) Environment.Exit(HeadlessChild.Run(root));
    }
}
