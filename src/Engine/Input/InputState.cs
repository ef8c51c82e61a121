using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// What the player does this frame: the primary pointer (a mouse button or the first touch) in screen
/// pixels with the origin at the top left, the keyboard's steering axis (arrow keys and WASD), and the
/// keys that went down in this frame (back, mute, the letters).
/// The back-end feeds it once per frame; everything else only reads it.
/// </summary>
public sealed class InputState
{
    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The pointer is down now.</summary>
    public bool PointerHeld { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Steering from the keyboard, each axis in [-1, 1]; zero when no key is held.</summary>
    public Vector2 KeyAxis { get; private set; }

    /// <summary>The back key (Escape on the desktop, the phone's back button) went down in this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>True once something on screen took this frame's back press (<see cref="TakeBack"/>).</summary>
    public bool BackTaken { get; private set; }

    /// <summary>The mute key (M) went down in this frame.</summary>
    public bool MuteKeyPressed { get; private set; }

    // The letter keys (bit 0: A) that went down in this frame.
    private uint _letters;

    /// <summary>Called by the back-end at the start of a frame: clears the per-frame edges.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        BackPressed = false;
        BackTaken = false;
        MuteKeyPressed = false;
        _letters = 0;
    }

    /// <summary>Called by the back-end when the back key went down.</summary>
    public void PressBack() => BackPressed = true;

    /// <summary>
    /// A screen that answers the back key takes the press, so it does not also do what the back key does
    /// with nothing on screen (the window closes). False when there was no press or it was taken already.
    /// </summary>
    public bool TakeBack()
    {
        if (!BackPressed || BackTaken) return false;
        BackTaken = true;
        return true;
    }

    public void PressMuteKey() => MuteKeyPressed = true;

    /// <summary>Called by the back-end when a letter key (A to Z, either case) went down.</summary>
    public void PressLetterKey(char letter) => _letters |= LetterBit(letter);

    /// <summary>Whether the letter key (A to Z, either case) went down in this frame.</summary>
    public bool LetterKeyPressed(char letter) => (_letters & LetterBit(letter)) != 0;

    internal void PressLetterKeys(uint letters) => _letters |= letters;

    internal static uint LetterBit(char letter)
    {
        var upper = char.ToUpperInvariant(letter);
        if (upper is < 'A' or > 'Z') throw new ArgumentOutOfRangeException(nameof(letter), letter, "A letter key is one of A to Z.");
        return 1u << (upper - 'A');
    }

    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>Reports a press or release; both can happen in one frame (a quick click).</summary>
    public void SetPointer(bool down, Vector2 position)
    {
        PointerPosition = position;
        if (down == PointerHeld) return;
        PointerHeld = down;
        if (down) PointerPressed = true;
        else PointerReleased = true;
    }

    public void SetKeyAxis(Vector2 axis) => KeyAxis = Vector2.Clamp(axis, -Vector2.One, Vector2.One);
}
