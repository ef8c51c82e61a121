/*
 * Runs tweens on a test engine with a fixed frame length, so that every check falls at a known
 * amount of game time. The tests load one object with a fake component, start tweens through
 * extension methods, advance by a counted number of frames and then read the animated property
 * back. Durations that 1/60 s frames cannot hit exactly get one frame more than the arithmetic
 * asks for. The string kinds let one theory cover the vector and scalar tweens through a start, a
 * read and an expected-end helper that must agree on each name.
 */
using System.Numerics;

namespace Driftwell.Engine.Tests.Tweens;

public sealed class TweenTests
{
    // 1/60 s frames do not add up to the durations exactly, so end values are only exact if the last
    // update writes them as such.
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Plain properties stand in for a real control, so the values read back are just what the
    /// tween wrote. Alpha starts at 1 and Value at 0, and the expected midpoints build on that.
    /// </summary>
    private sealed class Label : Behaviour, IFadable, IValueControl
    {
        public float Alpha { get; set; } = 1f;

        public float Value { get; set; }
    }

    /// <summary>
    /// The locals are filled inside the scene callback and returned straight after it, so this
    /// relies on LoadScene running the callback before it returns. The caller owns the engine and
    /// has to dispose it.
    /// </summary>
    private static (TestEngine T, GameObject Obj, Label Label) Scene()
    {
        var t = new TestEngine(frameDuration: Frame);
        GameObject obj = null!;
        Label label = null!;
        t.Engine.LoadScene("test", e =>
        {
            obj = e.CreateObject("thing");
            label = obj.AddComponent(new Label());
        });
        return (t, obj, label);
    }

    public static TheoryData<string> Kinds => new() { "scale", "scale-uniform", "move", "moveY", "fade", "value" };

    /// <summary>
    /// The last arm takes any name not listed, so a new kind without its own arm here would
    /// silently run as "value".
    /// </summary>
    private static Tween Start(string kind, GameObject obj, Label label, float duration) => kind switch
    {
        "scale" => obj.Transform.TweenScale(new Vector3(0.3f, 1.7f, 2.9f), duration),
        "scale-uniform" => obj.Transform.TweenScale(1.25f, duration),
        "move" => obj.Transform.TweenMove(new Vector3(3.3f, -1.1f, 7.7f), duration),
        "moveY" => obj.Transform.TweenMoveY(2f, duration),
        "fade" => label.TweenFade(0.3f, duration),
        _ => label.TweenValue(0.7f, duration),
    };

    /// <summary>
    /// Scalars are spread over all three components, so that one Vector3 comparison serves every
    /// kind.
    /// </summary>
    private static Vector3 Read(string kind, GameObject obj, Label label) => kind switch
    {
        "scale" or "scale-uniform" => obj.Transform.LocalScale,
        "move" or "moveY" => obj.Transform.Position,
        "fade" => new Vector3(label.Alpha),
        _ => new Vector3(label.Value),
    };

    /// <summary>
    /// A moveY tween may change Y alone: from (5, 9, -4) the end is (5, 2, -4), which catches a
    /// tween that touches X or Z.
    /// </summary>
    private static Vector3 End(string kind, Vector3 start) => kind switch
    {
        "scale" => new Vector3(0.3f, 1.7f, 2.9f),
        "scale-uniform" => new Vector3(1.25f),
        "move" => new Vector3(3.3f, -1.1f, 7.7f),
        "moveY" => start with { Y = 2f },
        "fade" => new Vector3(0.3f),
        _ => new Vector3(0.7f),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Tween_IsHalfwayAtHalfTime_EndsOnTheExactValue_AndCompletesOnce(string kind)
    {
        var (t, obj, label) = Scene();
        using var _ = t;
        // Set before the start is read, so that the move kinds begin away from zero on each axis.
        obj.Transform.Position = new Vector3(5, 9, -4);
        var start = Read(kind, obj, label);
        var end = End(kind, start);
        var completions = 0;
        Start(kind, obj, label, 0.5f).OnComplete(() => completions++);

        // 15 frames of 1/60 s are 0.25 s, half of the duration. A fade from 1 to 0.3 should then
        // stand at 0.65, which also pins the default ease to the linear midpoint.
        t.Frames(15);
        var half = Read(kind, obj, label);
        var expectedHalf = (start + end) / 2;
        Assert.True(Vector3.Distance(half, expectedHalf) < 1e-3f, $"{half} is not halfway to {end}");
        Assert.Equal(0, completions);

        // Frame 31 lies past 0.5 s even if the summed frame times fall a little short at frame 30.
        // The comparison has no tolerance, so the end must be written as given, not interpolated.
        t.Frames(16);
        Assert.Equal(end, Read(kind, obj, label));
        Assert.Equal(1, completions);
        // Further frames would show a completion that repeats or a finished tween that stays in
        // the active list.
        t.Frames(30);
        Assert.Equal(1, completions);
        Assert.Equal(0, t.Engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// Both targets equal the values the object already has, so only From makes anything move. The
    /// first two checks come before any frame has run and so require From to write the start value
    /// itself.
    /// </summary>
    [Fact]
    public void From_ShowsTheStartAtOnce_AndAnimatesFromIt()
    {
        var (t, obj, label) = Scene();
        using var _ = t;
        label.TweenFade(1f, 0.5f).From(0f);
        obj.Transform.TweenScale(1f, 0.5f).From(0f);
        Assert.Equal(0f, label.Alpha);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        t.Frames(15);
        Assert.Equal(0.5f, label.Alpha, 3);
        t.Frames(16);
        Assert.Equal(1f, label.Alpha);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void Delay_WaitsAndThenStartsFromTheValueAtThatMoment()
    {
        // Frames of 1/64 s add up exactly: the delay ends after frame 96, the fade lasts 16 frames.
        using var t = new TestEngine(frameDuration: 1f / 64f);
        Label label = null!;
        t.Engine.LoadScene("test", e => label = e.CreateObject("thing").AddComponent(new Label()));
        // The start value must be read when the delay ends, not when the tween is made: alpha is
        // changed to 0.8 during the wait, and half of the fade then gives 0.4, where an early
        // reading of 1 would give 0.5.
        label.TweenFade(0f, 0.25f).SetDelay(1.5f);
        t.Frames(64);
        Assert.Equal(1f, label.Alpha);
        label.Alpha = 0.8f;
        t.Frames(32);
        Assert.Equal(0.8f, label.Alpha);
        t.Frames(8);
        Assert.Equal(0.4f, label.Alpha, 5);
        t.Frames(8);
        Assert.Equal(0f, label.Alpha);
    }

    /// <summary>
    /// The callback reads the scale as it runs, so "grown to 1.25" also proves that the end value
    /// is written before the completion is called. After 40 frames the first tween (about 30
    /// frames) is over and the second is roughly a third of the way; after 70 both are done.
    /// </summary>
    [Fact]
    public void ChainedTweenStartedByACompletion_RunsAfterTheFirst()
    {
        var (t, obj, _) = Scene();
        using var __ = t;
        var order = new List<string>();
        obj.Transform.TweenScale(1.25f, 0.5f).OnComplete(() =>
        {
            order.Add($"grown to {obj.Transform.LocalScale.X}");
            obj.Transform.TweenScale(1f, 0.5f).OnComplete(() => order.Add($"back to {obj.Transform.LocalScale.X}"));
        });
        t.Frames(20);
        Assert.Empty(order);
        t.Frames(20);
        Assert.Equal(["grown to 1.25"], order);
        Assert.True(obj.Transform.LocalScale.X is < 1.25f and > 1f, "the second tween is under way");
        t.Frames(30);
        Assert.Equal(["grown to 1.25", "back to 1"], order);
    }

    /// <summary>
    /// Ten frames leave all four entries pending, and 90 more pass both the 0.5 s calls and the 1 s
    /// tweens. The delayed call given the object as its owner is dropped with it, while the one
    /// without an owner still fires.
    /// </summary>
    [Fact]
    public void TweensOfADestroyedObject_StopWithoutCompleting()
    {
        var (t, obj, label) = Scene();
        using var _ = t;
        var calls = new List<string>();
        obj.Transform.TweenScale(0f, 1f).OnComplete(() => calls.Add("scale"));
        label.TweenFade(0f, 1f).OnComplete(() => calls.Add("fade"));
        t.Engine.Tweens.DelayedCall(0.5f, () => calls.Add("owned call"), obj);
        t.Engine.Tweens.DelayedCall(0.5f, () => calls.Add("free call"));
        t.Frames(10);
        var scaleWhenDestroyed = obj.Transform.LocalScale;
        t.Engine.Destroy(obj);
        t.Frames(90);
        Assert.Equal(["free call"], calls);
        Assert.Equal(scaleWhenDestroyed, obj.Transform.LocalScale);
        Assert.Equal(0, t.Engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// 30 of 60 frames bring the fade close to 0.5. The range is loose because the point is that
    /// alpha stays put after Kill, not its exact value.
    /// </summary>
    [Fact]
    public void Kill_StopsWhereItIs_WithoutCompletion()
    {
        var (t, _, label) = Scene();
        using var __ = t;
        var completed = false;
        var tween = label.TweenFade(0f, 1f).OnComplete(() => completed = true);
        t.Frames(30);
        tween.Kill();
        var alpha = label.Alpha;
        t.Frames(60);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(alpha, label.Alpha);
        Assert.InRange(alpha, 0.45f, 0.55f);
    }

    /// <summary>
    /// The first 15 frames use 0.25 s of the 0.5 s delay and the 120 frames at scale 0 add nothing.
    /// At scale 2, 8 frames add about 0.27 s and reach the call; at normal speed they would add
    /// only 0.13 s and miss it.
    /// </summary>
    [Fact]
    public void Tweens_RunOnGameTime_AndHoldStillAtTimeScaleZero()
    {
        var (t, _, label) = Scene();
        using var __ = t;
        var called = false;
        label.TweenValue(1f, 1f);
        t.Engine.Tweens.DelayedCall(0.5f, () => called = true);
        t.Frames(15);
        t.Engine.Time.TimeScale = 0;
        var value = label.Value;
        t.Frames(120);
        Assert.Equal(value, label.Value);
        Assert.False(called);
        t.Engine.Time.TimeScale = 2;
        t.Frames(8);
        Assert.True(called);
    }

    /// <summary>
    /// Starting the tween leaves alpha at 1; the value and the completion both arrive with the next
    /// update, so a caller can still attach its callback after the start.
    /// </summary>
    [Fact]
    public void ZeroDuration_JumpsToTheEndOnTheNextFrame()
    {
        var (t, _, label) = Scene();
        using var __ = t;
        var completions = 0;
        label.TweenFade(0.25f, 0f).OnComplete(() => completions++);
        Assert.Equal(1f, label.Alpha);
        t.Frames(1);
        Assert.Equal(0.25f, label.Alpha);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The callback throws after about 0.1 s, while the scale tween still has most of its 0.5 s to
    /// run. Its exact end value shows that the exception did not break the update loop.
    /// </summary>
    [Fact]
    public void ThrowingCompletion_IsLogged_AndOtherTweensCarryOn()
    {
        var (t, obj, label) = Scene();
        using var _ = t;
        label.TweenFade(0f, 0.1f).OnComplete(() => throw new InvalidOperationException("broken callback"));
        obj.Transform.TweenScale(2f, 0.5f);
        t.Frames(40);
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken callback"));
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    /// <summary>
    /// InQuad squares the progress, so half the time gives 0.5 * 0.5 = 0.25 instead of 0.5.
    /// </summary>
    [Fact]
    public void Ease_ChangesTheWayButNotTheEnds()
    {
        var (t, _, label) = Scene();
        using var __ = t;
        label.Value = 0;
        label.TweenValue(1f, 1f).SetEase(Ease.InQuad);
        t.Frames(30);
        Assert.Equal(0.25f, label.Value, 2);
        t.Frames(31);
        Assert.Equal(1f, label.Value);
    }

    /// <summary>
    /// From must match the kind of value the tween animates: a vector for a fade and a single
    /// number for a move both throw. Negative durations and NaN delays are refused in the call
    /// itself, before any frame runs.
    /// </summary>
    [Fact]
    public void WrongFromOrNegativeTimes_AreProgrammingErrors()
    {
        var (t, obj, label) = Scene();
        using var _ = t;
        Assert.Throws<InvalidOperationException>(() => label.TweenFade(0f, 1f).From(Vector3.One));
        Assert.Throws<InvalidOperationException>(() => obj.Transform.TweenMove(Vector3.One, 1f).From(2f));
        Assert.Throws<ArgumentOutOfRangeException>(() => label.TweenFade(0f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => label.TweenFade(0f, 1f).SetDelay(float.NaN));
    }
}
