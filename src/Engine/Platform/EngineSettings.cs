namespace Driftwell.Engine.Platform;

/// <summary>How the engine starts: window, frame rate and the folders it reads and writes.</summary>
public sealed record EngineSettings
{
    /// <summary>The window's title: the app names its product (the engine has none of its own).</summary>
    public string Title { get; init; } = "";

    /// <summary>Portrait, like the phone the game was made for.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public int TargetFrameRate { get; init; } = 60;

    /// <summary>The fixed frame duration of a headless run, in seconds.</summary>
    public float HeadlessFrameDuration { get; init; } = 1f / 60f;

    public int Seed { get; init; }

    /// <summary>How long quitting waits for stored preferences still waiting for a busy file.</summary>
    public TimeSpan PreferencesWaitAtQuit { get; init; } = PreferenceStore.DefaultWaitAtClose;

    public required ApplicationPaths Paths { get; init; }
}
