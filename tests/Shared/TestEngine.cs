using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Driftwell.Testing;

/// <summary>
/// A headless engine over a throw-away folder, for one test: fixed frame duration, injected input, the
/// log collected in <see cref="Lines"/>. A second engine can reopen the same folder (a restart).
/// </summary>
internal sealed class TestEngine : IDisposable
{
    private readonly bool _ownsRoot;
    private readonly List<LogEntry> _lines = new();

    public TestEngine(int seed = 1, float frameDuration = 1f / 60f, string? root = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "driftwell-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend();
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(Root), Seed = seed, HeadlessFrameDuration = frameDuration };
        Backend.Open(settings);
        Engine = new GameEngine(settings, Backend);
        Engine.Log.ToConsole = false;
        Engine.Log.AddListener(e => { lock (_lines) _lines.Add(e); });
    }

    public GameEngine Engine { get; }

    public HeadlessBackend Backend { get; }

    /// <summary>The log so far; lines may come from worker threads, so this is a copy.</summary>
    public List<LogEntry> Lines
    {
        get { lock (_lines) return new List<LogEntry>(_lines); }
    }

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

    /// <summary>How many log lines read exactly <paramref name="message"/>.</summary>
    public int Count(string message)
    {
        lock (_lines) return _lines.Count(l => l.Message == message);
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
