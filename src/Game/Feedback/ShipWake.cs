using System.Numerics;
using Driftwell.Engine;

namespace Driftwell.Game;

/// <summary>
/// Foam behind the ship while it makes way: flat discs dropped at the stern that spread and die away.
/// The discs are made with the scene and reused in turn, so sailing builds nothing.
/// </summary>
public sealed class ShipWake : Behaviour
{
    /// <summary>Seconds between two discs.</summary>
    public const float Interval = 0.08f;

    /// <summary>Seconds a disc lives.</summary>
    public const float Life = 1.2f;

    /// <summary>Below this speed (units a second) the ship leaves no wake.</summary>
    public const float MinSpeed = 1f;

    public Rigidbody body = null!;

    /// <summary>The pool; more than <see cref="Life"/> / <see cref="Interval"/>, so none is taken while it shows.</summary>
    public Transform[] discs = [];

    private float[] _bornAt = [];
    private float _nextAt;
    private int _next;

    /// <summary>Discs on the water now.</summary>
    public int Showing
    {
        get
        {
            var count = 0;
            foreach (var disc in discs) if (disc.GameObject.ActiveSelf) count++;
            return count;
        }
    }

    protected override void Awake()
    {
        _bornAt = new float[discs.Length];
        foreach (var disc in discs) disc.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var now = Time.Time;
        if (discs.Length > 0 && now >= _nextAt && body.Velocity.LengthSquared() >= MinSpeed * MinSpeed)
        {
            _nextAt = now + Interval;
            var disc = discs[_next];
            _bornAt[_next] = now;
            _next = (_next + 1) % discs.Length;
            var ship = body.Transform;
            var stern = ship.Position - 0.9f * ship.Forward;
            disc.Position = new Vector3(stern.X, -0.02f, stern.Z);
            disc.LocalScale = Vector3.Zero;
            disc.GameObject.SetActive(true);
        }

        for (var i = 0; i < discs.Length; i++)
        {
            var disc = discs[i];
            if (!disc.GameObject.ActiveSelf) continue;
            var t = (now - _bornAt[i]) / Life;
            if (t >= 1f)
            {
                disc.GameObject.SetActive(false);
                continue;
            }
            // Spreads out as it ages and thins away at the end.
            var size = (0.5f + 1.1f * t) * (1f - t * t);
            disc.LocalScale = new Vector3(size, 0.01f, size);
        }
    }
}
