using System.Numerics;

namespace Driftwell.Engine.Platform;

/// <summary>
/// The back-end with no window: no native library is loaded, every frame lasts the same fixed time, and
/// input is what a test or a replay injects before the frame. It draws nothing.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    // WithNext: delivered in the same frame as the event after it (a press and release between two frames).
    private readonly Queue<(bool Down, Vector2 Position, bool WithNext)> _pointerEvents = new();
    private Vector2 _keyAxis;
    private bool _backPending;
    private float _frameDuration = 1f / 60f;
    private bool _muteKeyQueued;
    private uint _lettersQueued;

    public HeadlessBackend(int width = 540, int height = 960)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public string Name => "headless";

    public bool HasWindow => false;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public bool CloseRequested { get; private set; }

    /// <summary>Whether the application is in front; a test sets it, the engine reports changes at the next frame.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Whether the application is in the background; a test sets it, the engine reports changes at the next frame.</summary>
    public bool IsPaused { get; set; }

    /// <summary>Plays nothing; keeps the effects asked for.</summary>
    public RecordingAudioOutput Audio { get; } = new();

    IAudioOutput IPlatformBackend.Audio => Audio;

    /// <summary>Frames drawn so far (drawing itself does nothing).</summary>
    public int RenderCount { get; private set; }

    public float FrameDuration
    {
        get => _frameDuration;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A frame lasts a finite number of seconds, zero or more.");
            _frameDuration = value;
        }
    }

    public void Open(EngineSettings settings)
    {
        ScreenWidth = settings.Width;
        ScreenHeight = settings.Height;
        FrameDuration = settings.HeadlessFrameDuration;
    }

    /// <summary>Queues a pointer press for the next frame.</summary>
    public void PointerDown(Vector2 position) => _pointerEvents.Enqueue((true, position, false));

    /// <summary>Queues a pointer release for the next frame (after any press queued before it).</summary>
    public void PointerUp(Vector2 position) => _pointerEvents.Enqueue((false, position, false));

    /// <summary>
    /// Queues a press and its release that both arrive before the same frame, as a quick tap, a touchpad
    /// tap or a synthetic click does: that frame sees both.
    /// </summary>
    public void PointerClick(Vector2 position)
    {
        _pointerEvents.Enqueue((true, position, true));
        _pointerEvents.Enqueue((false, position, false));
    }

    /// <summary>Sets the keyboard steering axis from the next frame on.</summary>
    public void SetKeyAxis(Vector2 axis) => _keyAxis = axis;

    /// <summary>Presses the mute key for the next frame.</summary>
    public void PressMuteKey() => _muteKeyQueued = true;

    /// <summary>Presses a letter key (A to Z) for the next frame.</summary>
    public void PressLetterKey(char letter) => _lettersQueued |= InputState.LetterBit(letter);

    public void RequestClose() => CloseRequested = true;

    /// <summary>Presses the back key (Escape) in the next frame.</summary>
    public void PressBack() => _backPending = true;

    public float BeginFrame(InputState input)
    {
        // One pointer change per frame, so a queued press and release span two frames like a real tap;
        // a click queued as one goes in whole.
        while (_pointerEvents.TryDequeue(out var e))
        {
            input.SetPointer(e.Down, e.Position);
            if (!e.WithNext) break;
        }
        input.SetKeyAxis(_keyAxis);
        if (_backPending) input.PressBack();
        _backPending = false;
        if (_muteKeyQueued) input.PressMuteKey();
        _muteKeyQueued = false;
        input.PressLetterKeys(_lettersQueued);
        _lettersQueued = 0;
        return _frameDuration;
    }

    public void Render(GameEngine engine) => RenderCount++;

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException("A headless run draws nothing, so there is no screenshot to save; run with a window.");

    public void Dispose() { }
}
