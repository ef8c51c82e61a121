namespace Driftwell.Engine.Audio;

/// <summary>The effects the engine can play; each is made by <see cref="SoundSynth"/> when a device opens.</summary>
public enum SoundId
{
    /// <summary>A trip begins.</summary>
    Start,

    /// <summary>The net starts going out behind the ship.</summary>
    NetLaid,

    /// <summary>A closed loop took garbage aboard.</summary>
    Capture,

    /// <summary>A closed loop left a piece in the sea (the net too weak or the hold full).</summary>
    Refusal,

    /// <summary>The cargo was sold at port.</summary>
    Sale,

    /// <summary>An upgrade or a ship was bought.</summary>
    Purchase,
}
