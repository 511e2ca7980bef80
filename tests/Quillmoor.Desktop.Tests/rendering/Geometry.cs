/*
 * Reads a TriangleList as corners in groups of three, so Count must be a multiple of three, and
 * derives area, bounds and point coverage from them for the rendering tests.
 */
using System.Numerics;
using Quillmoor.Desktop.Rendering;

namespace Quillmoor.Desktop.Tests.Rendering;

/// <summary>Measurements of triangle lists, for checking what a shape or fill covers.</summary>
internal static class Geometry
{
    /// <summary>
    /// Halves the cross product of two edges: (0,0), (2,0), (0,2) gives 4 / 2 = 2. The absolute
    /// value makes the winding irrelevant, and overlapping triangles count twice.
    /// </summary>
    public static float Area(TriangleList t)
    {
        var sum = 0f;
        for (var i = 0; i < t.Count; i += 3)
        {
            var ab = t[i + 1] - t[i];
            var ac = t[i + 2] - t[i];
            sum += MathF.Abs((ab.X * ac.Y) - (ab.Y * ac.X)) / 2f;
        }

        return sum;
    }

    /// <summary>
    /// An empty list returns the starting values, with Min above Max.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Bounds(TriangleList t)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < t.Count; i++)
        {
            min = Vector2.Min(min, t[i]);
            max = Vector2.Max(max, t[i]);
        }

        return (min, max);
    }

    /// <summary>Whether a point lies inside one of the triangles (slivers of no area cover nothing).</summary>
    public static bool Covers(TriangleList t, Vector2 p)
    {
        for (var i = 0; i < t.Count; i += 3)
        {
            // On a triangle without area the signs below could agree for points outside it, so it
            // is passed over.
            if (MathF.Abs(Side(t[i], t[i + 1], t[i + 2])) < 1e-9f)
            {
                continue;
            }

            var d1 = Side(p, t[i], t[i + 1]);
            var d2 = Side(p, t[i + 1], t[i + 2]);
            var d3 = Side(p, t[i + 2], t[i]);
            var hasNegative = d1 < 0 || d2 < 0 || d3 < 0;
            var hasPositive = d1 > 0 || d2 > 0 || d3 > 0;
            // The point is outside only if it lies to different sides of the edges. A zero counts
            // for neither sign, so points on an edge are covered.
            if (!(hasNegative && hasPositive))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Twice the signed area of p, a and b: the sign tells on which side of the line through a and
    /// b the point lies, and zero means on it.
    /// </summary>
    private static float Side(Vector2 p, Vector2 a, Vector2 b) => ((p.X - b.X) * (a.Y - b.Y)) - ((a.X - b.X) * (p.Y - b.Y));
}
