namespace Driftwell.Engine;

/// <summary>
/// The engine clock. A frame's duration is scaled, then clamped, and becomes at most
/// <see cref="MaxFixedStepsPerFrame"/> physics steps; game time is the steps run so far plus what is left
/// below one step, so game time and physics time never drift apart. Real time is the sum of what passed,
/// unclamped, so a real-time wait still ends on time after a long frame. Nothing in the engine or the
/// game reads the wall clock: the back-end says how long a frame took.
/// </summary>
/// <remarks>
/// Sums are kept in double precision and handed out as floats: a single-precision running sum of
/// 60 frames a second is 43 minutes short after a day.
/// </remarks>
public sealed class EngineTime
{
    /// <summary>A frame longer than this in game time (a hitch, a debugger stop, a large time scale) counts as this long.</summary>
    public const float MaxFrameDuration = 1f / 3f;

    /// <summary>Enough for the longest frame at the default step, so only a shorter step meets the cap.</summary>
    public const int DefaultMaxFixedStepsPerFrame = 17;

    private float _fixedDeltaTime = 0.02f;
    private float _timeScale = 1f;
    private int _maxFixedSteps = DefaultMaxFixedStepsPerFrame;
    private float _frameStep = 0.02f;
    private double _time;
    private double _fixedTime;
    private double _accumulator;
    private double _realtime;

    /// <summary>Game seconds since start (scaled).</summary>
    public float Time => (float)_time;

    /// <summary>Game time at the current or last physics step.</summary>
    public float FixedTime => (float)_fixedTime;

    /// <summary>Real seconds since start, unaffected by <see cref="TimeScale"/>.</summary>
    public float RealtimeSinceStartup => (float)_realtime;

    /// <summary>The frame's game duration; inside a physics step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? _frameStep : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Game time to the full precision the engine keeps, for its own schedules.</summary>
    internal double ExactTime => _time;

    internal double ExactRealtime => _realtime;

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

    /// <summary>
    /// The most physics steps one frame runs; game time that would need more is dropped, so a slow frame
    /// cannot make the next one slower still.
    /// </summary>
    public int MaxFixedStepsPerFrame
    {
        get => _maxFixedSteps;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A frame must be allowed at least one physics step, not {value}.");
            _maxFixedSteps = value;
        }
    }

    /// <summary>Starts a frame that lasted <paramref name="realSeconds"/>; returns how many physics steps it runs.</summary>
    internal int BeginFrame(float realSeconds)
    {
        if (!(realSeconds >= 0) || float.IsInfinity(realSeconds)) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        _realtime += realSeconds;
        FrameCount++;

        // The scaled time is clamped, not the real one: a time scale of 100 must not turn a hitch into
        // thousands of steps. Whole steps beyond the cap are dropped from game time with them.
        var scaled = Math.Min((double)realSeconds * _timeScale, MaxFrameDuration);
        var step = _frameStep = _fixedDeltaTime;
        _accumulator += scaled;
        var steps = 0;
        var fixedEnd = _fixedTime;
        while (_accumulator >= step && steps < _maxFixedSteps)
        {
            _accumulator -= step;
            fixedEnd += step;
            steps++;
        }
        var dropped = 0.0;
        if (_accumulator >= step)
        {
            var remainder = _accumulator % step;
            dropped = _accumulator - remainder;
            _accumulator = remainder;
        }
        // The same additions as the steps make, so game time stays exactly the steps plus the remainder.
        _time = fixedEnd + _accumulator;
        FrameDeltaTime = (float)(scaled - dropped);
        return steps;
    }

    /// <summary>
    /// What <see cref="RealtimeSinceStartup"/> will be once a frame of <paramref name="realSeconds"/> has
    /// begun: to the last bit, so that a replay knows ahead in which frame its next event falls.
    /// </summary>
    public float RealtimeAfter(float realSeconds) => (float)(_realtime + realSeconds);

    internal void AdvanceFixed() => _fixedTime += _frameStep;
}
