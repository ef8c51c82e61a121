using Driftwell.Engine;

namespace Velmora.Host;

/// <summary>
/// What the framework needs from the platform under it: the engine's log, its folders, its packaged
/// text resources and its stored preferences. <see cref="EngineHost"/> is the engine's; tests and tools
/// use <see cref="HeadlessHost"/>.
/// </summary>
public interface IHost
{
    /// <summary>Writes one entry to the platform's log; may be called from any thread.</summary>
    void WriteLog(LogLevel level, string message, GameObject? context);

    HostPaths Paths { get; }

    bool IsBatchMode { get; }

    /// <summary>True for development builds (they show every log line); false for release builds.</summary>
    bool IsDevelopmentBuild { get; }

    /// <summary>A text resource packaged with the application (e.g. "Core/config"), or null when there is none.</summary>
    string? LoadTextResource(string path);

    IHostPrefs Prefs { get; }

    /// <summary>The engine the framework runs on; null for hosts without one (tools, unit tests).</summary>
    GameEngine? Engine { get; }
}
