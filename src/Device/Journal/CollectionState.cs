namespace Driftwell.Device.Journal;

/// <summary>Whether a library may collect: not decided yet, allowed, or denied.</summary>
public enum CollectionState
{
    Undecided,
    Allowed,
    Denied,
}
