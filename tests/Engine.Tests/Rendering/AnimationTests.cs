/*
 * Checks what animation clips return for a given moment and how AnimationPlayer applies them to a
 * transform as frames pass. Most player tests start from Bobbing, which puts a player on a child
 * object resting at height 1, then call Play and step a TestEngine whose frames have a fixed
 * length, so expected heights can be worked out exactly. Play takes a state name, a layer and a
 * start point as a fraction of the loop. The first frame after Play shows that start point, and
 * time advances from the next one.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.Rendering;

public sealed class AnimationTests
{
    /// <summary>
    /// The heights follow 0.5 * sin(2π * time). Time is a fraction of the loop, so the period of 2
    /// s plays no part: 1.25 wraps to 0.25 and gives 0.5, and -0.25 wraps to 0.75 and gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, -0.5f)]
    [InlineData(1.25f, 0.5f)]   // past the end wraps into the loop
    [InlineData(-0.25f, -0.5f)] // and so does before the start
    public void VerticalBob_RisesAndFallsOverOneLoop(float normalizedTime, float height)
    {
        var pose = AnimationClip.VerticalBob(amplitude: 0.5f, period: 2f).Sample(normalizedTime);

        Assert.Equal(height, pose.Position.Y, 4);
        Assert.Equal(0f, pose.Position.X);
        Assert.Equal(Quaternion.Identity, pose.Rotation);
        Assert.Equal(Vector3.One, pose.Scale);
    }

    /// <summary>
    /// The model rests at height 1 so that a player overwriting the position instead of adding to
    /// it would show. With a period of 1 s, seconds and loop fractions are the same number. The
    /// caller must dispose the returned engine.
    /// </summary>
    private static (TestEngine, AnimationPlayer) Bobbing(float frame = 0.1f)
    {
        var t = new TestEngine(frameDuration: frame);
        var piece = t.Engine.CreateObject("piece");
        var model = t.Engine.CreateObject("model", piece.Transform);
        model.Transform.LocalPosition = new Vector3(0, 1, 0);
        var player = model.AddComponent<AnimationPlayer>();
        player.AddClip(AnimationClip.VerticalBob(amplitude: 1f, period: 1f));
        return (t, player);
    }

    [Fact]
    public void Play_ShowsTheRequestedMomentFirstThenRunsOnGameTime()
    {
        var (t, player) = Bobbing(frame: 0.25f);
        using var _ = t;

        player.Play("MoveVertically", 0, 0.25f);
        t.Frames(1);
        Assert.Equal(2f, player.Transform.LocalPosition.Y, 4); // rest height 1 + peak 1
        Assert.Equal(0.25f, player.GetNormalizedTime(), 4);

        t.Frames(1); // a quarter of the 1 s loop later: back at rest height, going down
        Assert.Equal(0.5f, player.GetNormalizedTime(), 4);
        Assert.Equal(1f, player.Transform.LocalPosition.Y, 4);

        t.Engine.Time.TimeScale = 0; // paused game: the pose holds
        t.Frames(3);
        Assert.Equal(0.5f, player.GetNormalizedTime(), 4);
    }

    [Fact]
    public void Playing_KeepsWhatOtherCodeDoesToTheSameObject()
    {
        var (t, player) = Bobbing(frame: 0.25f);
        using var _ = t;
        player.Play("MoveVertically", 0, 0.25f);
        t.Frames(1);

        // Something else moves the model sideways and lifts it while it bobs.
        player.Transform.LocalPosition += new Vector3(3, 10, 0);
        t.Frames(1);

        // At 0.25 the bob adds 1, so the model stands at 2 and the outside move takes it to 12. At
        // 0.5 the bob adds 0, so the player must take back just its own 1, leaving 11.
        Assert.Equal(new Vector3(3, 11, 0), Round(player.Transform.LocalPosition));
        player.Stop();
        t.Frames(1);
        Assert.Equal(new Vector3(3, 11, 0), Round(player.Transform.LocalPosition));
    }

    [Fact]
    public void PiecesStartedAtDifferentTimes_BobOutOfStepAndRepeatExactly()
    {
        using var t = new TestEngine(frameDuration: 1f / 60f);
        var clip = AnimationClip.VerticalBob(0.2f, 1.5f);
        var players = new List<AnimationPlayer>();
        // The first two starts differ and must drift apart; the last two are equal and must match
        // exactly, although all three players share one clip.
        foreach (var start in (float[])[0f, 0.3f, 0.3f])
        {
            var p = t.Engine.CreateObject("piece").AddComponent<AnimationPlayer>();
            p.AddClip(clip);
            p.Play("MoveVertically", 0, start);
            players.Add(p);
        }

        t.Frames(37);

        Assert.NotEqual(players[0].Transform.LocalPosition.Y, players[1].Transform.LocalPosition.Y);
        Assert.Equal(players[1].Transform.LocalPosition, players[2].Transform.LocalPosition);
        // Of the 37 frames the first shows the start point, so 36 advance time: 36 / 60 = 0.6 s,
        // or 0.4 of the 1.5 s loop, which gives 0.7.
        var expected = clip.Sample(0.3f + 36f / 60f / 1.5f).Position.Y;
        Assert.Equal(expected, players[1].Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Layers_StackTheirPoses()
    {
        using var t = new TestEngine(frameDuration: 0.1f);
        var player = t.Engine.CreateObject("ship").AddComponent<AnimationPlayer>();
        player.AddClip(AnimationClip.VerticalBob(1f, 1f));
        player.AddClip(AnimationClip.Rock(10f, 1f));

        // Both start at a quarter of the loop, where each clip peaks, so one frame shows the full
        // 1 unit of height and the full 10 degrees.
        player.Play("MoveVertically", 0, 0.25f);
        player.Play("Rock", 1, 0.25f);
        t.Frames(1);

        Assert.Equal(1f, player.Transform.LocalPosition.Y, 4);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10f * MathUtil.Deg2Rad);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.9999 allows about 1.6 degrees of error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, player.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Play_OfAnUnknownState_IsLoggedAndChangesNothing()
    {
        var (t, player) = Bobbing();
        using var _ = t;

        player.Play("Spin");
        t.Frames(2);

        Assert.Null(player.GetCurrentState());
        Assert.Equal(new Vector3(0, 1, 0), player.Transform.LocalPosition);
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'Spin'") && l.Message.Contains("'model'"));
        // A negative layer throws, unlike an unknown state name, which is only logged.
        Assert.Throws<ArgumentOutOfRangeException>(() => player.Play("MoveVertically", layer: -1));
    }

    [Fact]
    public void InactivePlayers_Hold_AndAThrowingClipIsLogged()
    {
        var (t, player) = Bobbing();
        using var _ = t;
        player.Play("MoveVertically");
        // Switches off the parent, not the player's own object, so the player must respect
        // inherited inactivity. Had it kept running, three frames of 0.1 s would have brought it
        // to 0.2.
        player.Transform.Parent!.GameObject.SetActive(false);
        t.Frames(3);
        Assert.Equal(0f, player.GetNormalizedTime());

        // The exception is raised when the clip is sampled inside a frame, so Frames returning
        // normally shows that the engine caught it.
        var clipThrows = new AnimationClip("Broken", 1f, _ => throw new InvalidOperationException("bad clip"));
        player.AddClip(clipThrows);
        player.Transform.Parent!.GameObject.SetActive(true);
        player.Play("Broken");
        t.Frames(1); // logged, the frame goes on
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bad clip"));
    }

    /// <summary>
    /// Removes float noise beyond four decimals, since vectors are compared for exact equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
