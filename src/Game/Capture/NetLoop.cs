using System.Numerics;

namespace Driftwell.Game;

/// <summary>
/// The point-in-loop test of the net: the even-odd ray-crossing rule on the sea (X-Z plane, Y ignored).
/// A loop is the ordered list of its parts' positions; the edge from the last back to the first closes it.
/// </summary>
public static class NetLoop
{
    /// <summary>
    /// True when <paramref name="point"/> lies inside the loop <paramref name="bounds"/>. An empty list, a
    /// single point and a line of two points enclose nothing.
    /// </summary>
    public static bool Contains(IReadOnlyList<Vector3> bounds, Vector3 point)
    {
        var inside = false;
        var count = bounds.Count;
        if (count == 0) return false;
        var j = count - 1;
        for (var i = 0; i < count; i++)
        {
            var bi = bounds[i];
            var bj = bounds[j];
            if ((point.Z > bi.Z && point.Z <= bj.Z) || (point.Z > bj.Z && point.Z <= bi.Z))
            {
                var x = bi.X + (point.Z - bi.Z) / (bj.Z - bi.Z) * (bj.X - bi.X);
                if (point.X > x) inside = !inside;
            }
            j = i;
        }
        return inside;
    }
}
