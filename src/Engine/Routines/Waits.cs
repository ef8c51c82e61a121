namespace Driftwell.Engine;

// What a waiting routine can yield. Yielding null waits one frame; yielding another routine or an
// enumerator waits until it has run to its end.

/// <summary>Resumes after the given seconds of game time (scaled by the time scale).</summary>
public sealed record WaitForSeconds(float Seconds);

/// <summary>Resumes after the given seconds of real time, whatever the time scale.</summary>
public sealed record WaitForSecondsRealtime(float Seconds);

/// <summary>Resumes at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes in the first frame in which the condition is true.</summary>
public sealed record WaitUntil(Func<bool> Condition);

/// <summary>Resumes in the first frame in which the condition is false.</summary>
public sealed record WaitWhile(Func<bool> Condition);
