namespace Driftwell.Engine;

/// <summary>
/// The engine clock. Game time advances by the (scaled, clamped) frame duration; real time by the whole
/// unscaled one, so a real-time wait still ends on time after a long frame. Nothing in the engine or the game reads the wall clock: the back-end says how long a frame took.
/// </summary>
public sealed class EngineTime
{
    /// <summary>A frame longer than this (a hitch, a debugger stop) counts as this long in game time.</summary>
    public const float MaxFrameDuration = 1f / 3f;

    private float _fixedDeltaTime = 0.02f;
    private float _timeScale = 1f;

    /// <summary>Game seconds since start (scaled).</summary>
    public float Time { get; private set; }

    /// <summary>Game time at the current or last physics step.</summary>
    public float FixedTime { get; private set; }

    /// <summary>Real seconds since start, unaffected by <see cref="TimeScale"/>.</summary>
    public float RealtimeSinceStartup { get; private set; }

    /// <summary>The frame's game duration; inside a physics step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of zero or more.");
            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in seconds (50 Hz by default).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    internal void BeginFrame(float realSeconds)
    {
        if (!(realSeconds >= 0) || float.IsInfinity(realSeconds)) realSeconds = 0;
        // Only game time is clamped: it drives the physics steps, which must not pile up after a hitch.
        // Real time is what passed, or waits in real seconds would end late after every long frame.
        var clamped = MathF.Min(realSeconds, MaxFrameDuration);
        UnscaledDeltaTime = realSeconds;
        FrameDeltaTime = clamped * _timeScale;
        Time += FrameDeltaTime;
        RealtimeSinceStartup = RealtimeAfter(realSeconds);
        FrameCount++;
    }

    /// <summary>
    /// What <see cref="RealtimeSinceStartup"/> will be once a frame of <paramref name="realSeconds"/> has
    /// begun: to the last bit, so that a replay knows ahead in which frame its next event falls.
    /// </summary>
    public float RealtimeAfter(float realSeconds) => RealtimeSinceStartup + realSeconds;

    internal void AdvanceFixed() => FixedTime += _fixedDeltaTime;
}
