using System.Numerics;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Triangles in one frame of reference, three points each, with a shade per triangle that
/// multiplies the colour's brightness (vector glyphs use it for facets and holes), and a
/// coverage per point that multiplies its opacity (the soft rims of shapes fade out with it).
/// Reused from frame to frame.
/// </summary>
internal sealed class TriangleList
{
    private Vector2[] points = new Vector2[384];
    private float[] shades = new float[128];
    private float[] coverage = new float[384];

    /// <summary>Number of points (three per triangle).</summary>
    public int Count { get; private set; }

    public int TriangleCount => Count / 3;

    public Vector2 this[int index] => points[index];

    public float ShadeOf(int triangle) => shades[triangle];

    /// <summary>How much of a point's colour shows: 1 inside a shape, 0 at the outer edge of its rim.</summary>
    public float CoverageOf(int index) => coverage[index];

    public void Clear() => Count = 0;

    public void Add(Vector2 a, Vector2 b, Vector2 c, float shade = 1f) => Add(a, 1f, b, 1f, c, 1f, shade);

    /// <summary>A triangle whose points show their colour by the given shares.</summary>
    public void Add(Vector2 a, float coverA, Vector2 b, float coverB, Vector2 c, float coverC, float shade = 1f)
    {
        if (Count + 3 > points.Length)
        {
            Array.Resize(ref points, points.Length * 2);
            Array.Resize(ref coverage, coverage.Length * 2);
            Array.Resize(ref shades, shades.Length * 2);
        }

        shades[Count / 3] = shade;
        coverage[Count] = coverA;
        points[Count++] = a;
        coverage[Count] = coverB;
        points[Count++] = b;
        coverage[Count] = coverC;
        points[Count++] = c;
    }

    /// <summary>Adds a convex polygon (or one seen whole from its first point) as a fan.</summary>
    public void AddFan(ReadOnlySpan<Vector2> polygon, float shade = 1f)
    {
        for (var i = 1; i + 1 < polygon.Length; i++)
        {
            Add(polygon[0], polygon[i], polygon[i + 1], shade);
        }
    }

    public void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float shade = 1f)
    {
        Add(a, b, c, shade);
        Add(a, c, d, shade);
    }

    public void AddAll(TriangleList other)
    {
        for (var t = 0; t < other.TriangleCount; t++)
        {
            var i = t * 3;
            Add(other[i], other.CoverageOf(i), other[i + 1], other.CoverageOf(i + 1), other[i + 2], other.CoverageOf(i + 2), other.ShadeOf(t));
        }
    }
}
