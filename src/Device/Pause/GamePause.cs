namespace Driftwell.Device.Pause;

/// <summary>
/// The one way the device's full-screen screens pause the game, as a phone does under an ad: the
/// engine's pause call and a time scale of 0 while at least one holder holds it, and the exact earlier
/// scale given back when the last lets go. Main thread.
/// </summary>
public sealed class GamePause
{
    private readonly DesktopDevice _device;
    private readonly HashSet<object> _holders = new(ReferenceEqualityComparer.Instance);
    private float? _pausedTimeScale;

    private GamePause(DesktopDevice device) => _device = device;

    public static GamePause For(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device.Shared(() => new GamePause(device));
    }

    public bool IsPaused => _holders.Count > 0;

    /// <summary>Pauses the game for <paramref name="holder"/>; a second hold by the same holder changes nothing.</summary>
    public void Hold(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!_holders.Add(holder) || _holders.Count > 1 || _device.Engine is not { } engine) return;
        _pausedTimeScale = engine.Time.TimeScale;
        engine.SetPaused(true);
        engine.Time.TimeScale = 0;
    }

    /// <summary>Lets go for <paramref name="holder"/>; the game resumes when nobody holds it.</summary>
    public void Release(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!_holders.Remove(holder) || _holders.Count > 0) return;
        if (_pausedTimeScale is not { } scale || _device.Engine is not { } engine) return;
        _pausedTimeScale = null;
        engine.Time.TimeScale = scale;
        engine.SetPaused(false);
    }
}
