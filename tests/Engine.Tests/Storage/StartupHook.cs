using Driftwell.Engine.Tests.Storage;

/// <summary>
/// Lets the test assembly double as the child process of the crash test: started with
/// DOTNET_STARTUP_HOOKS naming this assembly and <see cref="PrefsCrashChild.Variable"/> set, the runtime
/// calls <see cref="Initialize"/> before the (empty) generated entry point, and it never returns.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var path = Environment.GetEnvironmentVariable(PrefsCrashChild.Variable);
        if (string.IsNullOrEmpty(path)) return;
        Environment.Exit(PrefsCrashChild.Run(path));
    }
}
