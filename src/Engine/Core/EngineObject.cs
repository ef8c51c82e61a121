namespace Driftwell.Engine;

/// <summary>Anything the engine owns and can destroy: scene objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>True once destruction has been carried out at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction was asked for until it is carried out.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>False for an object that was destroyed or is about to be; lets callers write "if (obj)".</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
