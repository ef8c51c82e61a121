using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Game.Replay;

namespace Driftwell.Game.Tests.Replay;

/// <summary>One replay run, as the app makes it: the input read, the dump opened, a fresh data folder, a seeded headless engine, the runner.</summary>
internal static class ReplayRun
{
    /// <summary>The repository's examples folder, copied beside the test binaries.</summary>
    public static string Examples => Path.Combine(AppContext.BaseDirectory, "examples");

    public static (int Code, string Dump, string Errors) Run(string inputPath, int seed, float? seconds)
    {
        var root = Path.Combine(Path.GetTempPath(), "driftwell-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var errors = new StringWriter();
            ReplayScript script;
            try
            {
                script = ReplayScript.Load(inputPath);
            }
            catch (ReplayScriptException e)
            {
                return (ReplayRunner.BadInput, "", e.Message);
            }
            var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(root), Seed = seed };
            using var backend = new HeadlessBackend();
            backend.Open(settings);
            using var engine = new GameEngine(settings, backend);
            engine.Log.ToConsole = false;
            var dumpPath = Path.Combine(root, "dump.json");
            int code;
            using (var dump = ReplayDumpFile.Create(dumpPath))
                code = ReplayRunner.Play(engine, new HeadlessReplayInput(backend), script, dump, seconds, errors);
            return (code, File.Exists(dumpPath) ? File.ReadAllText(dumpPath) : "", errors.ToString());
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
