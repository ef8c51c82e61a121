/*
 * Checks single behaviours of objects in the world: the following camera, a piece's blink, the
 * port arrow and the popup. Each test starts its own GameRun with no generated pieces, puts one
 * object into a known state, advances game time and reads the result. The expected values depend
 * on how much time has been run, so changing a wait means working out the checks after it again.
 */
using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game.Tests.World;

public class WorldObjectTests
{
    [Fact]
    public void Camera_WithAFollowRateOfAFrameOrMore_SitsExactlyAtTheOffset()
    {
        // The share of the gap closed per frame is rate times frame time: 60 × 1/60 = 1, the whole
        // gap.
        using var run = new GameRun(configure: c => { c.objectsPerRow = 0; c.smoothSpeed = 60f; });
        run.StartTrip();
        run.Steer(new Vector2(-0.3f, -1f));
        run.Seconds(1f);
        Assert.Equal(run.ShipPosition + run.Game.Config.offset, run.Game.Camera.Transform.Position);
    }

    [Fact]
    public void Camera_WithASlowRate_ClosesPartOfTheGapEachFrame()
    {
        using var run = new GameRun(configure: c => { c.objectsPerRow = 0; c.smoothSpeed = 1f; });
        var camera = run.Game.Camera.Transform;
        camera.Position += new Vector3(6f, 0f, 0f);
        // The gap is measured rather than taken to be 6, so the check holds wherever the camera
        // stood before the push.
        var before = camera.Position.X - (run.ShipPosition.X + run.Game.Config.offset.X);
        run.Test.Frames(1);
        var after = camera.Position.X - (run.ShipPosition.X + run.Game.Config.offset.X);
        // At rate 1 a frame closes 1/60 of the gap: 6 units would become 5.9.
        Assert.Equal(before * (1f - 1f / 60f), after, 3);
    }

    [Fact]
    public void Blink_ShowsTheMaterial_ThenPutsTheOwnOneBack_EvenWhenBlinkedAgainMeanwhile()
    {
        using var run = new GameRun(configure: c => c.objectsPerRow = 0);
        var piece = run.AddPiece(5f, 5f, 1, 1, 1f);
        var collectible = piece.GetComponent<CollectibleController>()!;
        var renderer = piece.GetComponentInChildren<MeshRenderer>()!;
        // Read before the first blink, as the last assertion needs this very instance; read later
        // it could be a blink's material.
        var own = renderer.Material;
        var palette = run.Game.Palette;

        collectible.Blink(palette.Failure, 1f);
        // The first blink would end at 1.0 s and the second, begun at 0.5 s, at 1.5 s. The checks
        // at 1.1 s and 1.6 s fall just after each end.
        run.Seconds(0.5f);
        collectible.Blink(palette.Success, 1f);
        Assert.Same(palette.Success, renderer.Material);
        run.Seconds(0.6f);
        Assert.Same(palette.Success, renderer.Material); // the first blink's end does not cut the second short
        run.Seconds(0.5f);
        Assert.Same(own, renderer.Material);
    }

    [Fact]
    public void PortArrow_SitsAtTheShip_AndPointsAtThePort()
    {
        using var run = new GameRun(configure: c => c.objectsPerRow = 0);
        run.Player.portPointers.SetActive(true);
        run.Player.Transform.Position = new Vector3(-10f, 0f, 10f);
        run.Test.Frames(2);
        var pointer = run.Player.portPointers.Transform.GetChild(0);
        Assert.Equal(run.ShipPosition, pointer.Position);
        var toPort = Vector3.Normalize(run.Game.Port.Transform.Position - run.ShipPosition);
        // The dot product of two unit vectors is the cosine of their angle, so 0.999 allows about
        // 2.6 degrees.
        Assert.True(Vector3.Dot(pointer.Forward, toPort) > 0.999f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)] // created above the rise height: it sinks to it
    public void Popup_MovesItsLabelToHeightTwo_FadesInAndOut_AndIsGoneAfterTwoSeconds(float startHeight)
    {
        using var run = new GameRun(configure: c => c.objectsPerRow = 0);
        var popup = run.Engine.Instantiate(WorldTemplates.Popup(), new Vector3(3f, startHeight, 3f), Quaternion.Identity);
        popup.GetComponent<PopupController>()!.SetText("+7");
        var label = popup.GetComponentInChildren<WorldLabel>()!;
        // At 1.55 s the label has arrived and is still nearly opaque; the next wait brings the
        // total to 2.1 s, just past the popup's life.
        run.Seconds(1.55f);
        Assert.Equal(PopupController.RiseHeight, label.Transform.Position.Y, 3);
        Assert.Equal("+7", label.Text);
        Assert.True(label.Alpha > 0.8f);
        run.Seconds(0.55f);
        Assert.True(popup.IsDestroyed);
    }
}
