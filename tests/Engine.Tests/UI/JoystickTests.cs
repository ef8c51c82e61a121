/*
 * Checks the direction that a floating joystick reports from drags, keys and code. The scene
 * helper gives it the lower part of the window and a radius of 100 reference pixels. Each drag is
 * measured from the point where it was pressed, and the result never gets longer than 1. The
 * pointer calls must come in press, move, release order, because the tests depend on which press
 * owns the drag.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.UI;

public sealed class JoystickTests
{
    /// <summary>
    /// Lies inside the joystick's area but away from its centre, so a direction measured from the
    /// centre would give wrong results.
    /// </summary>
    private static readonly Vector2 Start = new(200, 700);

    /// <summary>
    /// The area is 600 high and centred 300 above the bottom edge, so in the default window it
    /// covers y from 360 to 960. The caller disposes the returned scene.
    /// </summary>
    private static (UiScene Ui, Joystick Stick) Scene(int width = 540, int height = 960)
    {
        var ui = new UiScene(width, height);
        var stick = ui.Rect("stick", new Vector2(540, 600), new Vector2(0.5f, 1f), new Vector2(0, -300)).GameObject.AddComponent<Joystick>();
        stick.Radius = 100;
        ui.Frames(1);
        return (ui, stick);
    }

    /// <summary>
    /// The offset is divided by the radius, Y is flipped and the length is capped at 1. (300, -400)
    /// has length 500, so it becomes (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1, 0)]
    [InlineData(-50, 0, -0.5, 0)]
    [InlineData(0, -100, 0, 1)] // dragging up the screen is +Y
    [InlineData(0, 40, 0, -0.4)]
    [InlineData(300, -400, 0.6, 0.8)] // beyond the radius: full length, same direction
    public void Drag_GivesDirectionRelativeToWhereItStarted(float dx, float dy, float x, float y)
    {
        var (ui, stick) = Scene();
        using var _ = ui;

        ui.Down(Start);
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Move(Start + new Vector2(dx, dy));

        Assert.Equal(x, stick.Direction.X, 4);
        Assert.Equal(y, stick.Direction.Y, 4);
        Assert.Equal(Start, stick.DragOrigin);
    }

    /// <summary>
    /// At twice the reference size the radius is 200 window pixels, so a drag of 100 px gives half
    /// reach. The start point is doubled to stay at the same place in the layout.
    /// </summary>
    [Fact]
    public void Radius_IsInReferencePixels_SoTheSameGestureScalesWithTheWindow()
    {
        var (ui, stick) = Scene(1080, 1920);
        using var _ = ui;

        ui.Down(Start * 2);
        ui.Move(Start * 2 + new Vector2(100, 0));

        Assert.Equal(0.5f, stick.Direction.X, 4);
    }

    [Fact]
    public void PointerRelease_ReturnsToZero()
    {
        var (ui, stick) = Scene();
        using var _ = ui;
        ui.Down(Start);
        ui.Move(Start + new Vector2(60, 0));

        ui.Up(Start + new Vector2(60, 0));

        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// After Release the finger is still down, so its later moves must not bring the drag back;
    /// only a new press does.
    /// </summary>
    [Fact]
    public void ReleaseFromCode_ZeroesAndIgnoresTheRestOfThatDrag()
    {
        var (ui, stick) = Scene();
        using var _ = ui;
        ui.Down(Start);
        ui.Move(Start + new Vector2(60, 0));

        stick.Release();
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Move(Start + new Vector2(0, -80));
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Up(Start);

        // The next press starts a new drag as usual.
        ui.Down(Start);
        ui.Move(Start + new Vector2(-100, 0));
        Assert.Equal(-1f, stick.Direction.X, 4);
    }

    /// <summary>
    /// The move ends inside the area, but the press began above it, and the press alone decides
    /// whether a drag starts.
    /// </summary>
    [Fact]
    public void PressOutsideTheArea_DoesNotSteer()
    {
        var (ui, stick) = Scene();
        using var _ = ui;

        ui.Down(new Vector2(270, 100));
        ui.Move(new Vector2(270, 500));

        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void KeyboardAxis_SteersWhenNoDragIsActive()
    {
        var (ui, stick) = Scene();
        using var _ = ui;
        ui.Backend.SetKeyAxis(new Vector2(0, 1));
        ui.Frames(1);
        Assert.Equal(new Vector2(0, 1), stick.Direction);

        // The key is still held here. The result is (1, 0) and not a mix of both, so an active
        // drag replaces the keys.
        ui.Down(Start);
        ui.Move(Start + new Vector2(100, 0));
        Assert.Equal(new Vector2(1, 0), stick.Direction);
    }

    /// <summary>
    /// Only vectors longer than 1 are shortened: (1, -0.5) has length 1.118 and is divided by it,
    /// while (0.5, 0.5) has length 0.707 and stays.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0.70710677, 0.70710677)] // two keys held: the stick's full reach, not more
    [InlineData(-1, -1, -0.70710677, -0.70710677)]
    [InlineData(1, -0.5, 0.8944272, -0.4472136)]
    [InlineData(0.5, 0.5, 0.5, 0.5)] // within reach: as it is
    public void KeyboardAxis_GivesADirectionOfLengthAtMostOne(float x, float y, float expectedX, float expectedY)
    {
        var (ui, stick) = Scene();
        using var _ = ui;
        ui.Backend.SetKeyAxis(new Vector2(x, y));
        ui.Frames(1);
        Assert.Equal(expectedX, stick.Direction.X, 5);
        Assert.Equal(expectedY, stick.Direction.Y, 5);
    }

    [Fact]
    public void Disabled_GivesZeroAndTakesNoDrag_EnabledAgainWorks()
    {
        var (ui, stick) = Scene();
        using var _ = ui;
        ui.Down(Start);
        ui.Move(Start + new Vector2(100, 0));

        // Disabling in the middle of a drag zeroes the direction at once. The release that follows
        // ends the old press, so the next one is a fresh attempt made while disabled, with a key
        // held as well.
        stick.Enabled = false;
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Up(Start);
        ui.Backend.SetKeyAxis(new Vector2(1, 0));
        ui.Down(Start);
        ui.Move(Start + new Vector2(0, -100));
        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Up(Start);

        stick.Enabled = true;
        // The key is let go first, so the direction checked below can come only from the new drag.
        ui.Backend.SetKeyAxis(Vector2.Zero);
        ui.Down(Start);
        ui.Move(Start + new Vector2(0, -100));
        Assert.Equal(new Vector2(0, 1), stick.Direction);
    }
}
