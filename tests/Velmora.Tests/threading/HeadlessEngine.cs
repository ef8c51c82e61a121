/*
 * Wraps a real engine on a headless backend in its own temporary folder, so that a test moves time
 * on only by calling Frames and reads what was logged from Lines.
 */
using Driftwell.Engine;
using Driftwell.Engine.Platform;

namespace Velmora.Tests.Threading;

/// <summary>A headless engine with a fixed frame duration, stepped by the test.</summary>
internal sealed class HeadlessEngine : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velmora-engine-tests", Guid.NewGuid().ToString("N"));

    public HeadlessEngine(float frameDuration = 0.25f)
    {
        var backend = new HeadlessBackend();
        var settings = new EngineSettings { Paths = ApplicationPaths.UnderRoot(_root), HeadlessFrameDuration = frameDuration };
        backend.Open(settings);
        Engine = new GameEngine(settings, backend);
        Engine.Log.ToConsole = false;
        // Added after the engine is built, so entries logged during construction are not in Lines.
        Engine.Log.AddListener(e => Lines.Add(e));
    }

    public GameEngine Engine { get; }

    public List<LogEntry> Lines { get; } = new();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.RunFrame();
    }

    public void Dispose()
    {
        // The engine is closed before its folder is deleted; a folder that does not exist is
        // accepted.
        Engine.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
