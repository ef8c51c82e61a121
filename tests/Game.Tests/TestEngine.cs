using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Game.Tests;

/// <summary>A headless engine over a throw-away folder, for one test; a second engine can reopen the same folder.</summary>
internal sealed class TestEngine : IDisposable
{
    private readonly bool _ownsRoot;

    public TestEngine(int seed = 1, float frameDuration = 1f / 60f, string? root = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "driftwell-game-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend();
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(Root), Seed = seed, HeadlessFrameDuration = frameDuration };
        Backend.Open(settings);
        Engine = new Engine.Engine(settings, Backend);
        Engine.Log.ToConsole = false;
        Engine.Log.AddListener(e => { lock (Lines) Lines.Add(e); });
    }

    public Engine.Engine Engine { get; }

    public HeadlessBackend Backend { get; }

    public List<LogEntry> Lines { get; } = new();

    public string Root { get; }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.RunFrame();
    }

    /// <summary>Runs frames until game time has moved on by <paramref name="seconds"/>.</summary>
    public void Seconds(float seconds)
    {
        var until = Engine.Time.Time + seconds;
        while (Engine.Time.Time < until) Engine.RunFrame();
    }

    public int Count(string message)
    {
        lock (Lines) return Lines.Count(l => l.Message == message);
    }

    /// <summary>Closes the engine (quit calls included) but keeps the folder, for a restart over the same store.</summary>
    public void Close()
    {
        Engine.Quit();
        Engine.Dispose();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (!_ownsRoot) return;
        try { Directory.Delete(Root, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
