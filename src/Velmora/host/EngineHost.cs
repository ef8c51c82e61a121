using Driftwell.Engine;

namespace Velmora.Host;

/// <summary>The framework's host on the engine: its log, folders, packaged resources and stored preferences.</summary>
public sealed class EngineHost : IHost
{
    public EngineHost(GameEngine engine, bool developmentBuild)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        IsDevelopmentBuild = developmentBuild;
        var paths = engine.Paths;
        Paths = new HostPaths(paths.DataPath, paths.PersistentDataPath, paths.CachePath, paths.PackagedPath);
        Prefs = new EnginePrefs(engine.Prefs);
    }

    public GameEngine Engine { get; }

    GameEngine? IHost.Engine => Engine;

    public HostPaths Paths { get; }

    /// <summary>Batch mode is a run with no window: what the engine's back-end says of itself.</summary>
    public bool IsBatchMode => !Engine.Backend.HasWindow;

    public bool IsDevelopmentBuild { get; }

    public IHostPrefs Prefs { get; }

    public void WriteLog(LogLevel level, string message, GameObject? context) => Engine.Log.Write(level, message, context);

    public string? LoadTextResource(string path) => Engine.Resources.LoadText(path);
}
