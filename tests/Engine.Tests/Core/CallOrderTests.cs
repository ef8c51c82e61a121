/*
 * Pins down the order in which the engine calls its behaviours, by letting recorders write into
 * one shared list and comparing the whole list. A test builds a scene, usually runs a first frame
 * and clears the list to get rid of the creation calls, then triggers one event and checks the
 * frame that follows. Entries missing from an expected list matter as much as those present. The
 * frame duration is part of each test, since it decides whether a fixed step falls into the frame.
 */
using Driftwell.Engine;

namespace Driftwell.Engine.Tests.Core;

public sealed class CallOrderTests
{
    /// <summary>
    /// Recorders are added as ready instances with Calls and Id already set, because Awake runs
    /// inside AddComponent and writes to the list at once.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls = null!;
        public string Id = "";
        public Action<Recorder>? OnUpdate;

        protected internal override void Awake() => Calls.Add($"{Id}.awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.enable");
        protected internal override void Start() => Calls.Add($"{Id}.start");
        protected internal override void FixedUpdate() => Calls.Add($"{Id}.fixed");
        /// <summary>
        /// The update is noted before the callback runs, so whatever the callback causes appears
        /// after it in the list.
        /// </summary>
        protected internal override void Update() { Calls.Add($"{Id}.update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Calls.Add($"{Id}.late");
        protected internal override void OnDisable() => Calls.Add($"{Id}.disable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}.destroy");
    }

    [Fact]
    public void SceneBuild_RunsEveryCreationCallBeforeAnyStart()
    {
        using var t = new TestEngine(frameDuration: 0.02f);
        var calls = new List<string>();
        t.Engine.LoadScene("test", e =>
        {
            e.CreateObject("a").AddComponent(new Recorder { Calls = calls, Id = "a" });
            e.CreateObject("b").AddComponent(new Recorder { Calls = calls, Id = "b" });
        });
        // Compared before any frame has run: LoadScene builds the scene, and makes these calls,
        // before it returns.
        Assert.Equal(["a.awake", "a.enable", "b.awake", "b.enable"], calls);
        calls.Clear();
        t.Frames(1);
        Assert.Equal(["a.start", "b.start", "a.fixed", "b.fixed", "a.update", "b.update", "a.late", "b.late"], calls);
    }

    [Fact]
    public void ObjectCreatedInUpdate_IsCreatedAtOnceAndStartedBeforeItsFirstFrame()
    {
        // At 0.01 s the frame is too short for a fixed step, so no fixed call is expected; the
        // 0.02 s frames of other tests have one.
        using var t = new TestEngine(frameDuration: 0.01f);
        var calls = new List<string>();
        var spawned = false;
        t.Engine.LoadScene("test", e => e.CreateObject("a").AddComponent(new Recorder
        {
            Calls = calls, Id = "a",
            OnUpdate = r =>
            {
                // Only the first update may spawn.
                if (spawned) return;
                spawned = true;
                r.Engine.CreateObject("b").AddComponent(new Recorder { Calls = calls, Id = "b" });
                calls.Add("spawned");
            },
        }));
        t.Frames(1);
        // The new object is awake and enabled before CreateObject's caller goes on to "spawned".
        // It is started in the same frame and gets its late call, but its first update has to wait
        // for the next frame.
        Assert.Equal(["a.awake", "a.enable", "a.start", "a.update", "b.awake", "b.enable", "spawned", "b.start", "a.late", "b.late"], calls);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame()
    {
        using var t = new TestEngine(frameDuration: 0.005f);
        var calls = new List<string>();
        GameObject? b = null;
        // Stays false during the first frame, so that the starting calls can be cleared away
        // before the destruction is asked for.
        var destroyNow = false;
        t.Engine.LoadScene("test", e =>
        {
            e.CreateObject("a").AddComponent(new Recorder
            {
                Calls = calls, Id = "a",
                OnUpdate = r => { if (destroyNow) { r.Engine.Destroy(b); calls.Add("destroy asked"); destroyNow = false; } },
            });
            b = e.CreateObject("b");
            b.AddComponent(new Recorder { Calls = calls, Id = "b" });
        });
        t.Frames(1);
        calls.Clear();
        var bObject = b!;
        destroyNow = true;
        t.Frames(1);
        // The object b loses its update and late calls as soon as its destruction is asked for,
        // although disable and destroy come only after a's late call.
        Assert.Equal(["a.update", "destroy asked", "a.late", "b.disable", "b.destroy"], calls);
        Assert.True(bObject.IsDestroyed);
        Assert.Null(t.Engine.Find("b"));
    }

    [Fact]
    public void SceneLoadedFromAFrameCall_LeavesLaterBehavioursOfThatFrameTheirCalls()
    {
        using var t = new TestEngine(frameDuration: 0.02f);
        var calls = new List<string>();
        var reload = false;
        t.Engine.LoadScene("first", e =>
        {
            e.CreateObject("loader").AddComponent(new Recorder
            {
                Calls = calls, Id = "loader",
                OnUpdate = r =>
                {
                    if (!reload) return;
                    reload = false;
                    r.Engine.LoadScene("second", e2 => e2.CreateObject("fresh").AddComponent(new Recorder { Calls = calls, Id = "fresh" }));
                },
            });
            var keeper = e.CreateObject("keeper");
            keeper.AddComponent(new Recorder { Calls = calls, Id = "keeper" });
            // Lets keeper outlive the scene change, so a behaviour from the old scene is still
            // waiting for its update when the new scene arrives.
            e.DontDestroyOnLoad(keeper);
        });
        t.Frames(1);
        calls.Clear();

        reload = true;
        t.Frames(2);
        // The load happens in the middle of the update round: the loader is torn down and fresh is
        // created at once, then keeper still gets its update. Fresh is started in that frame but
        // receives only the late call; its first fixed and update calls come in the second frame.
        Assert.Equal(
            ["loader.fixed", "keeper.fixed", "loader.update", "loader.disable", "loader.destroy", "fresh.awake", "fresh.enable",
             "keeper.update", "fresh.start", "keeper.late", "fresh.late",
             "keeper.fixed", "fresh.fixed", "keeper.update", "fresh.update", "keeper.late", "fresh.late"],
            calls);
    }

    private sealed class PhaseRecorder : Behaviour
    {
        public List<string> Calls = null!;

        // Called by name through the engine's messages to named objects.
        private void Note(string text) => Calls.Add(text);

        protected internal override void Start()
        {
            Calls.Add("start");
            // The routine runs up to its first yield inside this call, which is why "routine
            // begins" directly follows "start".
            StartRoutine(NextFrame());
        }

        protected internal override void FixedUpdate() => Calls.Add("fixed");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void LateUpdate() => Calls.Add("late");

        private IEnumerator<object?> NextFrame()
        {
            Calls.Add("routine begins");
            yield return null;
            Calls.Add("routine resumed");
        }
    }

    [Fact]
    public void Frame_RunsMessagesStartsStepsFrameCallsRoutinesTweensAndLateCalls_InThatOrder()
    {
        using var t = new TestEngine(frameDuration: 0.02f);
        var calls = new List<string>();
        t.Engine.CreateObject("recorder").AddComponent(new PhaseRecorder { Calls = calls });
        t.Frames(1);
        // Clears away the first recorder's start, so the one "start" expected below belongs to the
        // late comer.
        calls.Clear();

        t.Engine.SendMessageToObject("recorder", "Note", "message");
        // Even with a delay of 0 the callback waits for the frame and runs after the updates and
        // routines.
        t.Engine.Tweens.DelayedCall(0f, () => calls.Add("tween"));
        t.Engine.CreateObject("late comer").AddComponent(new PhaseRecorder { Calls = calls });
        t.Frames(1);

        // Two recorders are live, so fixed, update and late appear twice. Only one of their two
        // routines is resumed in this frame.
        Assert.Equal(
            ["message", "start", "routine begins", "fixed", "fixed", "update", "update", "routine resumed", "tween", "late", "late"],
            calls);
    }
}
