/*
 * Builds an engine on a headless backend with a chosen seed and frame duration, over a folder
 * named by a fresh GUID so that hosts do not share files. Tests step it with Frames and read the
 * log from Lines; Dispose closes the engine first and then deletes its folder.
 */
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Toolkit.Tests;

/// <summary>A headless engine over a throw-away folder, for one test.</summary>
internal sealed class TestEngine : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "driftwell-tests", Guid.NewGuid().ToString("N"));

    public TestEngine(int seed = 1, float frameDuration = 1f / 60f)
    {
        Backend = new HeadlessBackend();
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root), Seed = seed, HeadlessFrameDuration = frameDuration };
        Backend.Open(settings);
        Engine = new Driftwell.Engine.Engine(settings, Backend);
        Engine.Log.ToConsole = false;
        Engine.Log.AddListener(e => Lines.Add(e));
    }

    public Driftwell.Engine.Engine Engine { get; }

    public HeadlessBackend Backend { get; }

    public List<LogEntry> Lines { get; } = new();

    public string Root => _root;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.RunFrame();
    }

    public void Dispose()
    {
        Engine.Dispose();
        // A folder that does not exist is fine; other failures to delete it still reach the test.
        try { Directory.Delete(_root, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
