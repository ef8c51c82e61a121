using System.Numerics;

namespace Driftwell.Engine;

/// <summary>
/// The wake an object leaves on water while it makes way: points dropped behind it as it moves, each
/// spreading and dying away over <see cref="Life"/> seconds. A back-end that draws water (materials with
/// <see cref="Material.Water"/>) draws the first active trail's points as foam; the trail itself is plain
/// bookkeeping in a fixed ring, so it costs nothing native and allocates nothing while it runs.
/// </summary>
public sealed class WakeTrail : Behaviour
{
    /// <summary>The most points a trail holds; the oldest is reused first.</summary>
    public const int Capacity = 24;

    private readonly Vector4[] _points = new Vector4[Capacity];
    private int _next;
    private Vector3 _lastPosition;
    private bool _hasLast;

    /// <summary>Distance moved between two points, in world units.</summary>
    public float Spacing { get; set; } = 0.5f;

    /// <summary>Seconds a point lives.</summary>
    public float Life { get; set; } = 2f;

    /// <summary>Below this speed (units a second) no point is dropped.</summary>
    public float MinSpeed { get; set; } = 1f;

    /// <summary>The speed at which a new point has its full strength.</summary>
    public float FullSpeed { get; set; } = 5f;

    /// <summary>How far behind the object's position (along its backward axis) the points are dropped.</summary>
    public float SternOffset { get; set; }

    /// <summary>Points still alive at <paramref name="now"/>.</summary>
    public int Alive(float now)
    {
        var count = 0;
        for (var i = 0; i < Capacity; i++)
            if (_points[i].W > 0f && now - _points[i].Z < Life) count++;
        return count;
    }

    /// <summary>
    /// Writes the live points, newest first, as (x, z, age as a share of <see cref="Life"/> from 0 to 1,
    /// strength from 0 to 1) and returns how many were written.
    /// </summary>
    public int CopyTo(Span<Vector4> target, float now)
    {
        var written = 0;
        for (var k = 1; k <= Capacity && written < target.Length; k++)
        {
            var p = _points[(_next - k + Capacity) % Capacity];
            var age = (now - p.Z) / Life;
            if (p.W <= 0f || age >= 1f || age < 0f) continue;
            target[written++] = new Vector4(p.X, p.Y, age, p.W);
        }
        return written;
    }

    /// <summary>Forgets every point (an object put somewhere else leaves no trail between).</summary>
    public void Clear()
    {
        Array.Clear(_points);
        _hasLast = false;
    }

    protected internal override void Update()
    {
        var position = Transform.Position;
        var dt = Time.DeltaTime;
        if (!_hasLast || dt <= 0f)
        {
            _lastPosition = position;
            _hasLast = true;
            return;
        }
        var moved = new Vector2(position.X - _lastPosition.X, position.Z - _lastPosition.Z).Length();
        var speed = moved / dt;
        _lastPosition = position;
        // A jump (the object placed elsewhere) is no wake.
        if (speed > 20f * FullSpeed) return;
        if (speed < MinSpeed) return;

        var newest = _points[(_next - 1 + Capacity) % Capacity];
        var stern = position - SternOffset * Transform.Forward;
        var fromNewest = new Vector2(stern.X - newest.X, stern.Z - newest.Y).Length();
        if (newest.W > 0f && fromNewest < Spacing) return;
        _points[_next] = new Vector4(stern.X, stern.Z, Time.Time, Math.Clamp(speed / FullSpeed, 0.25f, 1f));
        _next = (_next + 1) % Capacity;
    }

    internal override void OnAttached() => Engine.RegisterWake(this);

    internal override void OnDetached() => Engine.UnregisterWake(this);
}
