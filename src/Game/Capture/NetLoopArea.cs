using System.Numerics;

namespace Driftwell.Game;

/// <summary>
/// A closed net loop with its bounding box, so that the pieces of a large sea that lie clearly outside
/// the box are turned away with four comparisons instead of a walk over every edge. It answers exactly
/// as <see cref="NetLoop.Contains"/> does for every point.
/// </summary>
/// <remarks>
/// Why the answers match: a point whose Z is not in (minZ, maxZ] meets no edge, so the plain test flips
/// nothing; a point left of every crossing flips nothing, and one right of every crossing flips once per
/// crossing, which on a closed loop is an even number of times. The crossing's X is computed in floats
/// and can stray a few units in the last place outside [minX, maxX], so the X test keeps a margin well
/// above that and leaves the points near the box's sides to the plain test.
/// </remarks>
public readonly struct NetLoopArea
{
    private readonly IReadOnlyList<Vector3>? _bounds;
    private readonly float _minX, _maxX, _minZ, _maxZ;

    public NetLoopArea(IReadOnlyList<Vector3> bounds)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        _bounds = bounds;
        if (bounds.Count == 0)
        {
            _minX = _minZ = float.PositiveInfinity;
            _maxX = _maxZ = float.NegativeInfinity;
            return;
        }
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        float minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        for (var i = 0; i < bounds.Count; i++)
        {
            var p = bounds[i];
            if (float.IsNaN(p.X) || float.IsNaN(p.Z))
            {
                // A broken loop position leaves an open chain whose parity the box cannot predict.
                _minX = _minZ = float.NegativeInfinity;
                _maxX = _maxZ = float.PositiveInfinity;
                return;
            }
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Z < minZ) minZ = p.Z;
            if (p.Z > maxZ) maxZ = p.Z;
        }
        var margin = 1e-5f * (1f + MathF.Max(MathF.Abs(minX), MathF.Abs(maxX)));
        _minX = minX - margin;
        _maxX = maxX + margin;
        _minZ = minZ;
        _maxZ = maxZ;
    }

    public bool Contains(Vector3 point)
    {
        // Written so that NaN coordinates fall through to the plain test, which decides them as it always has.
        if (point.Z <= _minZ || point.Z > _maxZ || point.X < _minX || point.X > _maxX)
            return false;
        return _bounds is not null && NetLoop.Contains(_bounds, point);
    }
}
