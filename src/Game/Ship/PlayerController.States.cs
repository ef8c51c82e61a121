/*
 * Runs a trip as a state machine: idle at the spawn point, moving, drawing the net, then finished
 * at port and back to idle. Only two moves are polled conditions, the double tap that starts
 * drawing and the release that leaves the finished state. Others are direct Transition calls, such
 * as CloseLoop back to moving and SellAtPort to finished.
 */
using System.Globalization;
using System.Numerics;
using Driftwell.Engine;
using Driftwell.Engine.Audio;

namespace Driftwell.Game;

public sealed partial class PlayerController
{
    private void BuildStateMachine()
    {
        _doubleClick = DoubleClick;
        CreateState(IdleState).SetAsDefault().OnEnter(EnterIdle).OnExit(ExitIdle);
        // The frame number lets DoubleClick ignore a press made in the very frame this state
        // began.
        CreateState(MovingState).OnEnter(() => _movingSinceFrame = Time.FrameCount).OnFixedUpdate(Move);
        CreateTransition(MovingState, DrawingState, _doubleClick);
        CreateState(DrawingState).OnEnter(() => Engine.Audio.Play(SoundId.NetLaid)).OnUpdate(Draw).OnFixedUpdate(Move);
        CreateState(FinishedState).OnEnter(EnterFinished).OnExit(RaiseReset);
        CreateTransition(FinishedState, IdleState, CanLeaveFinished);
    }

    /// <summary>
    /// The finish text fades in over 0.5 s and out over 1 s, so a release in the first 1.5 s or so
    /// is ignored.
    /// </summary>
    private bool CanLeaveFinished() => Engine.Input.PointerReleased && !finishText.Enabled;

    private void RaiseReset() => onReset?.Invoke();

    private void EnterIdle()
    {
        // The velocity is left as it is: a ship that reached port still glides on after the reset.
        Transform.SetPositionAndRotation(spawnPoint.Position, Quaternion.Identity);

        // Stays off until CloseLoop enables it, so touching the port sells nothing before a loop
        // is closed.
        portCollider.Enabled = false;
        joystick.Enabled = false;
        startButton.GameObject.SetActive(true);
        startText.Enabled = true;

        shipUpgradeWindow.SetActive(false);
        upgradeWindow.SetActive(false);
        upgradeButton.SetActive(true);

        RefreshCargoCounters();

        startText.TweenFade(1f, 0.5f).From(0f);
        startText.Transform.TweenScale(1.25f, 0.5f)
            .OnComplete(() => startText.Transform.TweenScale(1f, 0.5f));

        // CloseLoop spends the parts it used, so each trip starts with a full net again: with
        // length 20, a loop of 8 leaves 12.
        maxLineParts = _netLength;
        lineSlider.TweenValue(1f, 0.5f);
    }

    private void ExitIdle()
    {
        startText.TweenFade(0f, 0.5f).OnComplete(() => startText.Enabled = false);
        startButton.GameObject.SetActive(false);
        joystick.Enabled = true;

        shipUpgradeWindow.SetActive(false);
        upgradeWindow.SetActive(false);
        upgradeButton.SetActive(false);
    }

    private void EnterFinished()
    {
        RefreshCargoCounters();
        joystick.Release();
        joystick.Enabled = false;

        finishText.Enabled = true;
        finishText.Transform.TweenScale(1.25f, 1.5f).From(1f);
        finishText.TweenFade(1f, 0.5f).From(0f)
            .OnComplete(() => finishText.TweenFade(0f, 1f).OnComplete(() => finishText.Enabled = false));
        // SellAtPort has already zeroed the cargo value, so the amount comes from LastSale.
        Sold?.Invoke(LastSale);
    }

    private void RefreshCargoCounters()
    {
        garbageCollectedCounter.Text = WeightCounterText();
        garbageValueCounter.Text = FormatInt(_collectedValue);
        RaiseProgressChanged();
    }

    private string WeightCounterText() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _collectedWeight, _shipWeightCapacity);

    private static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);
}
