using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Game.Replay;

namespace Driftwell.Game.Tests.Replay;

/// <summary>One replay run, as the app makes it: a fresh data folder, a seeded headless engine, the runner.</summary>
internal static class ReplayRun
{
    /// <summary>The repository's examples folder, copied beside the test binaries.</summary>
    public static string Examples => Path.Combine(AppContext.BaseDirectory, "examples");

    public static (int Code, string Dump, string Errors) Run(string inputPath, int seed, float? seconds)
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root), Seed = seed };
            using var backend = new HeadlessBackend();
            backend.Open(settings);
            using var engine = new GameEngine(settings, backend);
            engine.Log.ToConsole = false;
            var dumpPath = Path.Combine(root, "dump.json");
            var errors = new StringWriter();
            var code = ReplayRunner.Run(engine, backend, inputPath, dumpPath, seconds, errors);
            return (code, File.Exists(dumpPath) ? File.ReadAllText(dumpPath) : "", errors.ToString());
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
