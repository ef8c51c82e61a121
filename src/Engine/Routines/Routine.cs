namespace Driftwell.Engine;

/// <summary>A waiting routine started on a behaviour; it ends with its enumerator, its owner, or a stop.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator<object?>> Frames = new();
    internal Behaviour? Owner;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int WaitFrame;
    internal object? WaitObject;

    public bool IsDone { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        FixedStep,
        Until,
        While,
        Routine,
    }
}
