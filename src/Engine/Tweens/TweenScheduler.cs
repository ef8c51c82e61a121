using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// Runs the engine's tweens and delayed calls on game time, once per frame after the routines. Made
/// tweens are kept in one list that is compacted in place, so a frame allocates nothing.
/// </summary>
public sealed class TweenScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Tween> _tweens = new();

    internal TweenScheduler(GameEngine engine) => _engine = engine;

    /// <summary>Tweens and delayed calls that have not ended yet.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
                if (tween.IsActive) count++;
            return count;
        }
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time. With an
    /// <paramref name="owner"/>, the call is dropped when that object is destroyed first.
    /// </summary>
    public Tween DelayedCall(float seconds, Action callback, GameObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var tween = Add(TweenTarget.Call(), owner, Vector3.Zero, 0f);
        tween.SetDelay(seconds);
        tween.SetCall(callback);
        return tween;
    }

    /// <summary>Stops every tween on <paramref name="owner"/> without completing them.</summary>
    public void KillAll(GameObject owner)
    {
        foreach (var tween in _tweens)
            if (ReferenceEquals(tween.Owner, owner)) tween.Kill();
    }

    /// <summary>Stops every tween on any of <paramref name="owners"/> without completing them, in one pass.</summary>
    public void KillAll(IReadOnlySet<GameObject> owners)
    {
        ArgumentNullException.ThrowIfNull(owners);
        if (owners.Count == 0) return;
        foreach (var tween in _tweens)
            if (tween.Owner is { } owner && owners.Contains(owner)) tween.Kill();
    }

    internal Tween Add(TweenTarget target, GameObject? owner, Vector3 to, float duration)
    {
        var tween = new Tween(target, owner, to, duration, _engine.Time.FrameCount);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Advances every tween by the frame's game time; ended ones leave the list.</summary>
    internal void Update()
    {
        var deltaTime = _engine.Time.FrameDeltaTime;
        var frame = _engine.Time.FrameCount;
        var log = _engine.Log;
        // Completions may start new tweens: those join at the end and first move next frame.
        var count = _tweens.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            bool alive;
            if (tween.CreatedFrame == frame)
            {
                alive = tween.IsActive;
            }
            else
            {
                try
                {
                    alive = tween.Advance(deltaTime, log);
                }
                catch (Exception e)
                {
                    // A target that throws (a broken control) ends its tween, not the frame.
                    log.Exception(e, tween.Owner);
                    tween.Kill();
                    alive = false;
                }
            }
            if (alive) _tweens[kept++] = tween;
        }
        for (var i = count; i < _tweens.Count; i++) _tweens[kept++] = _tweens[i];
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    internal void Clear() => _tweens.Clear();
}
