namespace Driftwell.Engine.Platform;

/// <summary>
/// The seam between the engine and the machine it runs on. A back-end opens (or does not open) a
/// window, says how long each frame took, feeds the input, and draws the scene. See README.md here.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }

    /// <summary>Size of the drawing surface in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>
    /// True when the frames are shown to a person in a window; false for a back-end that runs without one
    /// (tests, replays, servers), which the framework reports as batch mode.
    /// </summary>
    bool HasWindow { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>False while the application is not in front (its window lost the focus); read after <see cref="BeginFrame"/>.</summary>
    bool IsFocused => true;

    /// <summary>True while the application is in the background (its window is minimised); read after <see cref="BeginFrame"/>.</summary>
    bool IsPaused => false;

    /// <summary>
    /// Where sounds go (optional; default silent). Asked for by the engine's audio on its first use,
    /// which opens it; the back-end frees it in <see cref="IDisposable.Dispose"/>.
    /// </summary>
    IAudioOutput Audio => IAudioOutput.Silent;

    void Open(EngineSettings settings);

    /// <summary>Polls the machine: feeds <paramref name="input"/> and returns the real seconds since the last frame.</summary>
    float BeginFrame(InputState input);

    /// <summary>Draws the engine's scene as it is at the end of the frame's updates.</summary>
    void Render(GameEngine engine);

    /// <summary>Saves what was drawn last as a PNG file.</summary>
    void SaveScreenshot(string path);
}
