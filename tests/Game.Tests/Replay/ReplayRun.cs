using System.Text.Json;
using System.Text.Json.Nodes;
using Driftwell.Engine;
using Driftwell.Engine.Platform;
using Driftwell.Game.Replay;

namespace Driftwell.Game.Tests.Replay;

/// <summary>
/// One replay run, as the app makes it but without the publisher's framework and the device: the input
/// read, the dump opened, a fresh data folder, a seeded headless engine, the runner.
/// </summary>
internal static class ReplayRun
{
    /// <summary>
    /// The device's privacy popup as a game-only run meets it: never on screen, its clicks answered at
    /// once, so the example input (which accepts it) plays as it does in the app.
    /// </summary>
    private sealed class NoDeviceScreens : IReplayDevice
    {
        public IReadOnlyList<string> ControlNames { get; } = ["privacy.accept", "privacy.policy", "privacy.terms", "privacy.outside", "privacy.escape"];

        public bool Press(string control) => true;

        public string? CheckSetting(string setting) => "a game-only run has no device settings";

        public void ChangeSetting(string setting) => throw new InvalidOperationException("A game-only run has no device settings.");
    }

    public static IReplayDevice WithoutDevice { get; } = new NoDeviceScreens();

    /// <summary>
    /// The game's part of a dump: every snapshot without its log, which is where the framework's and the
    /// device's lines go. What a run of the SDK must leave as it was.
    /// </summary>
    public static string GamePart(string dump)
    {
        var snapshots = JsonNode.Parse(dump)!.AsArray();
        foreach (var snapshot in snapshots) snapshot!.AsObject().Remove("log");
        return snapshots.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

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
                code = ReplayRunner.Play(engine, new HeadlessReplayInput(backend), script, dump, seconds, errors, WithoutDevice);
            return (code, File.Exists(dumpPath) ? File.ReadAllText(dumpPath) : "", errors.ToString());
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
