using System.Globalization;
using System.Numerics;
using Driftwell.Engine;
using Driftwell.Engine.Audio;

namespace Driftwell.Game;

public sealed partial class PlayerController
{
    /// <summary>Seconds a captured or refused piece shows its feedback material.</summary>
    private const float BlinkSeconds = 3f;

    /// <summary>Why a piece inside a closed loop stayed in the sea: the hold has no room for it.</summary>
    public const string OverloadedReason = "Ship overloaded";

    /// <summary>Why a piece inside a closed loop stayed in the sea: the net is not strong enough for it.</summary>
    public const string NetTooWeakReason = "Need stronger net";

    /// <summary>A piece inside a closed loop stayed in the sea, with the reason (one of the two texts above).</summary>
    public event Action<GameObject, string>? PieceRefused;

    /// <summary>A piece inside a closed loop became cargo.</summary>
    public event Action<GameObject>? PieceCaptured;

    /// <summary>A loop was closed (raised after its capture, with the cargo value aboard).</summary>
    public event Action<int>? LoopClosed;

    /// <summary>The currency the last sale at port brought in (value aboard times the currency level).</summary>
    public int LastSale { get; private set; }

    /// <summary>The point-in-loop test (even-odd rule on the X-Z plane); fewer than three positions enclose nothing.</summary>
    public static bool IsPointInBounds(IReadOnlyList<Vector3> bounds, Vector3 point) => NetLoop.Contains(bounds, point);

    /// <summary>The ship's body started touching another: its own net line closes a loop, the port buys the cargo.</summary>
    protected override void OnContactBegin(GameObject other)
    {
        if (other.CompareTag(LineTag) && _lineParts.Count > 0 && !ReferenceEquals(other, _lineParts[^1]))
            CloseLoop();
        else if (other.CompareTag(PortTag))
            SellAtPort();
    }

    private void CloseLoop()
    {
        portPointers.SetActive(true);
        ProcessObjectsInsideLine();
        maxLineParts -= _lineParts.Count;
        ClearLine(1f);
        portCollider.Enabled = true;

        var popup = Engine.Instantiate(popupPrefab, Transform.Position, Quaternion.Identity);
        popup.GetComponent<PopupController>()?.SetText(string.Format(CultureInfo.InvariantCulture, "+{0}", _collectedValue));

        RefreshCargoCounters();
        LoopClosed?.Invoke(_collectedValue);
        Transition(MovingState);
    }

    /// <summary>
    /// The capture: every piece of the sea inside the loop is tested in list order against the room left in
    /// the hold, then against the net's strength; the pieces that pass become cargo.
    /// </summary>
    private void ProcessObjectsInsideLine()
    {
        _loop.Clear();
        for (var i = 0; i < _lineParts.Count; i++) _loop.Add(_lineParts[i].Transform.Position);
        var area = new NetLoopArea(_loop);
        var captured = false;
        var refused = false;

        var pieces = levelGenerator.spawnedObjects;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (!piece.CompareTag(CollectibleTag) || !area.Contains(piece.Transform.Position)) continue;
            var collectible = piece.GetComponent<CollectibleController>();
            if (collectible is null || collectible.IsCaptured) continue;

            if (_collectedWeight + collectible.weight > _shipWeightCapacity)
            {
                if (config.matFailure is { } failure) collectible.Blink(failure, BlinkSeconds);
                Pulse(piece.Transform, 0.25f, 0.25f);
                Engine.Log.Info(OverloadedReason);
                PieceRefused?.Invoke(piece, OverloadedReason);
                refused = true;
            }
            else if (collectible.level > _netStrength)
            {
                Pulse(piece.Transform, 0.5f, 0.25f);
                Engine.Log.Info(NetTooWeakReason);
                PieceRefused?.Invoke(piece, NetTooWeakReason);
                refused = true;
            }
            else
            {
                _collectedWeight += collectible.weight;
                _collectedValue += collectible.value;
                collectible.IsCaptured = true;
                if (config.matSuccess is { } success) collectible.Blink(success, BlinkSeconds);
                PieceCaptured?.Invoke(piece);
                captured = true;
                var generator = levelGenerator;
                piece.Transform.TweenScale(0f, 2f).OnComplete(() =>
                {
                    generator.spawnedObjects.Remove(piece);
                    Engine.Destroy(piece);
                });
            }
        }
        // One sound each per loop, however many pieces: a chord of twenty captures is noise.
        if (captured) Engine.Audio.Play(SoundId.Capture);
        if (refused) Engine.Audio.Play(SoundId.Refusal);
    }

    private static void Pulse(Transform piece, float growSeconds, float shrinkSeconds)
    {
        piece.TweenScale(1.25f, growSeconds).OnComplete(() => piece.TweenScale(1f, shrinkSeconds));
    }

    private void SellAtPort()
    {
        LastSale = _collectedValue * _currencyLevel;
        Engine.Audio.Play(SoundId.Sale);
        portPointers.SetActive(false);
        _collectedCurrency += _collectedValue * _currencyLevel;
        _collectedWeight = 0;

        // Screen pixels have their origin at the top left, so the top-right corner is (width, 0).
        var target = new Vector3(Engine.ScreenWidth, 0f, 0f);
        var camera = _camera ?? Engine.MainCamera;
        for (var i = 0; i < _collectedValue; i++)
            Engine.Tweens.DelayedCall(i * 0.025f, () => FlyCurrencyIcon(camera, target), GameObject);

        _collectedValue = 0;
        currencyText.Text = FormatInt(_collectedCurrency);
        portCollider.Enabled = false;
        ClearLine(1f);

        // The sale is saved at once: currency that only lived until the next upgrade was lost when the
        // game closed before one.
        SaveStats();
        Transition(FinishedState);
    }

    private void FlyCurrencyIcon(Camera? camera, Vector3 target)
    {
        var a = Engine.Random.Range(-15, 15);
        var b = Engine.Random.Range(-15, 15);
        var shipOnScreen = camera is null ? Vector3.Zero : camera.WorldToScreenPoint(Transform.Position);
        var start = new Vector3(shipOnScreen.X + a, shipOnScreen.Y + b, 0f);
        var icon = Engine.Instantiate(currencyPrefab, start, Quaternion.Identity, canvasTransform);
        icon.Transform.TweenScale(1f, 0.5f).From(0f);
        if (icon.GetComponentInChildren<Image>() is { } image)
            image.TweenFade(0f, 0.25f).SetDelay(1.5f);
        icon.Transform.TweenMove(target, 2.125f).OnComplete(() => Engine.Destroy(icon));
    }

    /// <summary>Takes every part of the line out of play: colliders off, a shrink, then destruction.</summary>
    private void ClearLine(float shrinkSeconds)
    {
        for (var i = 0; i < _lineParts.Count; i++)
        {
            var part = _lineParts[i];
            if (part.GetComponent<Collider>() is { } collider) collider.Enabled = false;
            ShrinkAndDestroy(part, shrinkSeconds);
        }
        _lineParts.Clear();
    }
}
