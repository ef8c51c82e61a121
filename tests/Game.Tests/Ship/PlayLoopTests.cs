/*
 * Drives the ship through its states, from Idle through Moving to Drawing, and checks which input
 * leads from one to the next and how the net is laid and spent. Each test loads a sea without
 * garbage, so nothing but the input and the net length affects the result. StartTrip leaves Idle,
 * Steer holds the stick until it is changed, and two presses close together start drawing. Presses
 * and state changes need frames to pass before they can be seen, so the tests step a few frames or
 * some time before checking.
 */
using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.Ship;

public class PlayLoopTests
{
    private static void EmptySea(GameConfig c) => c.objectsPerRow = 0;

    [Fact]
    public void Idle_ShowsTheStartControls_AndTheStartButtonOnlyLeavesIdle()
    {
        using var run = new GameRun(configure: EmptySea);
        var p = run.Player;
        Assert.Equal(PlayerController.IdleState, run.State);
        Assert.True(p.startButton.GameObject.ActiveSelf && p.startText.Enabled && p.upgradeButton.ActiveSelf);
        Assert.False(p.joystick.Enabled || run.Game.PortCollider.Enabled);
        // Idle starts with the whole net available for the trip.
        Assert.Equal(p.NetLength, p.maxLineParts);

        // The stick is pushed while still in Idle, where it must not move the ship.
        run.Steer(new Vector2(-1f, 0f));
        run.Seconds(0.5f);
        Assert.Equal(p.spawnPoint.Position, run.ShipPosition);

        // Steer keeps its value, so the stick is let go first; otherwise the ship would sail off
        // once the trip starts and the last position check would fail.
        run.Steer(Vector2.Zero);
        run.StartTrip();
        run.Seconds(1f);
        Assert.False(p.startButton.GameObject.ActiveSelf || p.upgradeButton.ActiveSelf || p.upgradeWindow.ActiveSelf);
        Assert.True(p.joystick.Enabled);
        Assert.False(p.startText.Enabled);
        // No stick, no thrust: the ship waits where it was.
        Assert.Equal(p.spawnPoint.Position, run.ShipPosition);
    }

    [Fact]
    public void JoystickAtRest_GivesNoThrustNorTurn_TheShipGlidesOnItsHeading()
    {
        using var run = new GameRun(configure: EmptySea);
        run.StartTrip();
        run.Steer(new Vector2(-1f, -1f));
        run.Seconds(1f);
        var heading = MathUtil.HeadingDegrees(run.Player.Transform.Rotation);
        var speed = run.Player.GetComponent<Rigidbody>()!.Velocity.Length();

        run.Steer(Vector2.Zero);
        run.Seconds(0.5f);
        Assert.Equal(heading, MathUtil.HeadingDegrees(run.Player.Transform.Rotation), 3);
        var gliding = run.Player.GetComponent<Rigidbody>()!.Velocity.Length();
        // The ship must have slowed by at least a tenth, which rules out thrust, yet still be
        // moving, which rules out a dead stop.
        Assert.InRange(gliding, 0.05f, speed * 0.9f);
    }

    /// <summary>
    /// Times are seconds from the start of the trip. In the third row 0.6 is more than half a
    /// second after 0.0, so it counts as a new first press, and 0.8 follows it by only 0.2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0f, 0.2f }, true)]             // two presses within the window
    [InlineData(new[] { 0.0f, 0.55f }, false)]           // the second press comes too late
    [InlineData(new[] { 0.0f, 0.6f, 0.8f }, true)]       // the late press starts a new gesture
    [InlineData(new[] { 0.0f }, false)]
    public void DoubleTap_WithinHalfASecondOfTheFirstPress_StartsDrawing(float[] pressTimes, bool draws)
    {
        using var run = new GameRun(configure: EmptySea);
        run.StartTrip();
        var start = run.Engine.Time.Time;
        foreach (var t in pressTimes)
        {
            // Waits until each press is due, measured from the start, so the frames spent on
            // earlier presses do not push later ones back.
            run.Until(() => run.Engine.Time.Time - start >= t);
            run.Tap(new Vector2(100f, 600f));
            run.Test.Frames(2);
        }
        // Runs past the half-second window, so a lone press has expired before the state is read.
        run.Seconds(0.6f);
        Assert.Equal(draws ? PlayerController.DrawingState : PlayerController.MovingState, run.State);
    }

    [Fact]
    public void ThreeQuickPresses_TheSecondStartsDrawing()
    {
        using var run = new GameRun(configure: EmptySea);
        run.StartTrip();
        run.Tap(new Vector2(100f, 600f));
        run.Tap(new Vector2(100f, 600f));
        run.Test.Frames(3);
        Assert.Equal(PlayerController.DrawingState, run.State);
    }

    [Fact]
    public void PressesOutsideMoving_AreNotCounted()
    {
        using var run = new GameRun(configure: EmptySea);
        // A press in Idle (on the sea) and the start button's own press do not make half a gesture.
        run.Tap(new Vector2(270f, 400f));
        run.Test.Frames(2);
        run.StartTrip();
        // The only press made while Moving. Had the Idle press or the start button counted as a
        // first tap, this one would start drawing.
        run.Tap(new Vector2(270f, 400f));
        run.Seconds(0.6f);
        Assert.Equal(PlayerController.MovingState, run.State);
    }

    /// <summary>
    /// Covers a press spread over frames and a click that comes and goes between two frames. Either
    /// way, the first tap on the sea must leave the ship Moving and only the second may start
    /// drawing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StartButtonPress_IsNotTheFirstTapOfADoubleTap(bool pressAndReleaseInOneFrame)
    {
        using var run = new GameRun(configure: EmptySea);
        // The button is found by its control name and pressed at its centre on the screen, so the
        // press goes through the same input as a player's.
        Assert.True(run.Game.TryGetControl("startButton", out var start));
        var centre = start.Rect!.ScreenRect.Center;
        // A quick click arrives whole between two frames: the button and the ship see the same press.
        if (pressAndReleaseInOneFrame) run.Test.Backend.PointerClick(centre);
        else run.Tap(centre);
        run.Test.Frames(2);
        Assert.Equal(PlayerController.MovingState, run.State);

        var sea = new Vector2(270f, 420f);
        run.Tap(sea);
        run.Test.Frames(3);
        Assert.Equal(PlayerController.MovingState, run.State);
        run.Tap(sea);
        run.Test.Frames(3);
        Assert.Equal(PlayerController.DrawingState, run.State);
    }

    /// <summary>
    /// Drawing is a state of the ship and does not depend on having net: with a length of 0 the
    /// state still changes, but no part is laid.
    /// </summary>
    [Fact]
    public void NoNetBudget_DoubleTapStillDraws_ButLaysNothing()
    {
        using var run = new GameRun(configure: c => { EmptySea(c); c.netLength = 0; });
        run.StartTrip();
        run.Steer(new Vector2(0f, -1f));
        run.DoubleTap();
        run.Seconds(2f);
        Assert.Equal(PlayerController.DrawingState, run.State);
        Assert.Empty(run.Player.LineParts);
    }

    [Fact]
    public void DrawingPastTheBudget_KeepsTheNewestParts_AndEmptiesTheSlider()
    {
        // A budget of 8 is small enough to be used up within the four or so seconds of drawing
        // below.
        using var run = new GameRun(configure: c => { EmptySea(c); c.netLength = 8; });
        run.StartTrip();
        run.Steer(new Vector2(0f, -1f));
        run.Seconds(0.5f);
        run.DoubleTap();
        run.Seconds(0.5f);
        // After half a second some net is laid but not all of it, so the slider is strictly
        // between empty and full.
        Assert.InRange(run.Player.LineParts.Count, 1, 7);
        Assert.InRange(run.Player.lineSlider.Value, 0.1f, 0.99f);

        // Gathers the parts in the order they were laid. The line is read on each frame, because a
        // part that leaves it could no longer be found there later.
        var laid = new List<GameObject>();
        for (var i = 0; i < 240; i++)
        {
            foreach (var part in run.Player.LineParts)
                if (!laid.Contains(part)) laid.Add(part);
            run.Frame();
        }
        Assert.Equal(8, run.Player.LineParts.Count);
        // Past the budget the oldest part goes for each new one, so the line equals the last 8
        // laid, in the same order.
        Assert.Equal(laid.TakeLast(8), run.Player.LineParts);
        Assert.Equal(0f, run.Player.lineSlider.Value, 3);
        // Taken parts shrink for half a second before they go.
        Assert.True(laid.Take(laid.Count - 14).All(p => p.IsDestroyed));
        // The check above leaves out the newest 14: the 8 still in the line and 6 that may be
        // shrinking. With more than 20 laid, it covers at least 7 parts.
        Assert.True(laid.Count > 20);
        // A part is laid 0.25 behind the ship once it is the part distance past the newest: about 0.55 apart.
        var parts = run.Player.LineParts;
        for (var i = 1; i < parts.Count; i++)
            Assert.InRange(Vector3.Distance(parts[i].Transform.Position, parts[i - 1].Transform.Position), 0.5f, 0.7f);
    }

    [Fact]
    public void ShipTemplate_PutsTheControllerOnABodyWithTheContactShape()
    {
        using var run = new GameRun(configure: EmptySea);
        Assert.NotNull(run.Player.GetComponent<Rigidbody>());
        Assert.NotNull(run.Player.GetComponent<CircleCollider>());
        Assert.NotNull(run.Engine.Find(DriftwellScene.SdkRootName));
    }
}
