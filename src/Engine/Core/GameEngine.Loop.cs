namespace Driftwell.Engine;

public sealed partial class GameEngine
{
    private bool _quitting;
    private bool _reportedFocused = true;
    private bool _reportedPaused;

    /// <summary>Frames run so far.</summary>
    public int FrameCount => Time.FrameCount;

    /// <summary>
    /// Runs one whole frame: asks the back-end for input and the frame's duration, lets the audio see
    /// the mute key and feed its music, reports a change of focus or pause, updates, draws and finishes
    /// the frame.
    /// </summary>
    public void RunFrame()
    {
        Input.BeginFrame();
        var elapsed = Backend.BeginFrame(Input);
        Audio.BeginFrame(Input);
        ReportApplicationState();
        Update(elapsed);
        Backend.Render(this);
        EndFrame();
    }

    /// <summary>
    /// The update half of a frame, in this order: messages from other threads, start calls, pointer
    /// events of the UI (clicks, drags, the joystick), zero or more
    /// physics steps (each: physics calls, the physics world's step, contact calls, routines waiting for
    /// the step), frame calls, routines, tweens and animations, late-frame calls.
    /// </summary>
    /// <remarks>
    /// Delicate: replays are bit-identical only because game time, the fixed step and the random source
    /// are the only inputs. The step count comes from an accumulator of scaled frame time (clamped by
    /// <see cref="EngineTime.MaxFrameDuration"/>, at most <see cref="EngineTime.MaxFixedStepsPerFrame"/>),
    /// never from a wall clock. Start calls run before each
    /// phase so that objects created in one phase are started before the next calls them.
    /// </remarks>
    public void Update(float realSeconds)
    {
        var steps = Time.BeginFrame(realSeconds);
        Messenger.Deliver();
        Behaviours.RunPendingStarts();
        // Before the physics steps, so a click that starts a trip is seen by the same frame's steps.
        Ui.ProcessInput();

        for (var i = 0; i < steps; i++) FixedStep();

        var updates = Behaviours.UpdateList;
        for (var i = 0; i < updates.Count; i++)
        {
            var b = updates[i];
            if (b.IsActiveAndEnabled) Invoke(b, static x => x.Update());
        }
        Behaviours.RunPendingStarts();

        Routines.ResumeFrame();
        Tweens.Update();
        UpdateAnimations();
        Behaviours.RunPendingStarts();

        var lates = Behaviours.LateUpdateList;
        for (var i = 0; i < lates.Count; i++)
        {
            var b = lates[i];
            if (b.IsActiveAndEnabled) Invoke(b, static x => x.LateUpdate());
        }
    }

    /// <summary>The end of a frame, after drawing: end-of-frame routines, then deferred destruction.</summary>
    public void EndFrame()
    {
        Routines.ResumeEndOfFrame();
        FlushDestroyed();
    }

    private void FixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            Time.AdvanceFixed();
            var fixedList = Behaviours.FixedUpdateList;
            for (var i = 0; i < fixedList.Count; i++)
            {
                var b = fixedList[i];
                if (b.IsActiveAndEnabled) Invoke(b, static x => x.FixedUpdate());
            }
            // Objects made in the physics calls are in this step's world: started now, they hear of the
            // touches it begins, which would otherwise never be reported to them.
            Behaviours.RunPendingStarts();
            Physics.Step(Time.DeltaTime);
            Routines.ResumeFixedStep();
        }
        finally
        {
            Time.InFixedStep = false;
        }
        Behaviours.RunPendingStarts();
    }

    /// <summary>
    /// Passes on what the back-end says of the application, only when it changed: going away loses the
    /// focus before it pauses, coming back resumes before it takes the focus, as a phone reports them.
    /// </summary>
    private void ReportApplicationState()
    {
        var focused = Backend.IsFocused;
        var paused = Backend.IsPaused;
        if (!focused && _reportedFocused)
        {
            _reportedFocused = false;
            SetFocused(false);
        }
        if (paused != _reportedPaused)
        {
            _reportedPaused = paused;
            SetPaused(paused);
        }
        if (focused && !_reportedFocused)
        {
            _reportedFocused = true;
            SetFocused(true);
        }
    }

    /// <summary>Tells the audio and every behaviour that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        Audio.SetPaused(paused);
        RaiseLifecycle(paused ? static b => b.OnPause(true) : static b => b.OnPause(false), BehaviourCallbacks.Pause);
    }

    /// <summary>Tells every behaviour that the application gained or lost focus.</summary>
    public void SetFocused(bool focused) => RaiseLifecycle(focused ? static b => b.OnFocus(true) : static b => b.OnFocus(false), BehaviourCallbacks.Focus);

    /// <summary>True once <see cref="Quit"/> was called: no frame of this engine is to come.</summary>
    public bool IsQuitting => _quitting;

    /// <summary>Tells every behaviour that the application is quitting; runs once.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        RaiseLifecycle(static b => b.OnQuit(), BehaviourCallbacks.Quit);
    }

    private void RaiseLifecycle(Action<Behaviour> call, BehaviourCallbacks kind)
    {
        var list = Behaviours.LifecycleList;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if ((b.Callbacks & kind) != 0 && !b.IsDestroyPending) Invoke(b, call);
        }
    }
}
