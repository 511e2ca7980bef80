using System.Numerics;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Draws vector glyphs into triangles on a 24 × 24 grid with y running down, the way icons
/// are usually drawn. Angles are in degrees, 0 to the right and 90 straight down.
/// </summary>
internal sealed class IconPen
{
    private const int CircleSegments = 40;

    private readonly TriangleList into;
    private Vector2[] path = new Vector2[128];

    public IconPen(TriangleList into)
    {
        this.into = into;
    }

    /// <summary>Brightness of what is drawn next (below 1 for facets and holes).</summary>
    public float Shade { get; set; } = 1f;

    public static Vector2 At(Vector2 centre, float radius, float degrees) => At(centre, radius, radius, degrees);

    public static Vector2 At(Vector2 centre, float rx, float ry, float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        return centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
    }

    /// <summary>A convex polygon.</summary>
    public void Fill(params ReadOnlySpan<Vector2> polygon) => into.AddFan(polygon, Shade);

    public void Rect(float x0, float y0, float x1, float y1) => Fill(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1));

    public void RoundedRect(float x0, float y0, float x1, float y1, float r)
    {
        var n = 0;
        Span<Vector2> corners = [new(x1 - r, y0 + r), new(x1 - r, y1 - r), new(x0 + r, y1 - r), new(x0 + r, y0 + r)];
        for (var c = 0; c < 4; c++)
        {
            for (var i = 0; i <= 6; i++)
            {
                Add(ref n, At(corners[c], r, -90f + (c * 90f) + (i * 15f)));
            }
        }

        Fill(path.AsSpan(0, n));
    }

    public void Circle(Vector2 centre, float radius) => Ellipse(centre, radius, radius, 0f, 360f);

    /// <summary>A filled ellipse, or the slice of it between two angles (a half or less stays convex).</summary>
    public void Ellipse(Vector2 centre, float rx, float ry, float from, float to)
    {
        var n = 0;
        var whole = to - from >= 360f;
        if (!whole)
        {
            Add(ref n, centre);
        }

        var steps = Math.Max(2, (int)MathF.Ceiling(CircleSegments * (to - from) / 360f));
        for (var i = 0; i <= steps; i++)
        {
            if (!(whole && i == steps))
            {
                Add(ref n, At(centre, rx, ry, from + ((to - from) * i / steps)));
            }
        }

        Fill(path.AsSpan(0, n));
    }

    /// <summary>A ring between two radii, sampled at the same angles; the outer radius may vary with the angle.</summary>
    public void Ring(Vector2 centre, Func<float, float> outerRadius, float innerRadius, int samples)
    {
        for (var i = 0; i < samples; i++)
        {
            var a0 = 360f * i / samples;
            var a1 = 360f * (i + 1) / samples;
            into.AddQuad(At(centre, outerRadius(a0), a0), At(centre, outerRadius(a1), a1), At(centre, innerRadius, a1), At(centre, innerRadius, a0), Shade);
        }
    }

    public void Line(Vector2 a, Vector2 b, float width, bool roundCaps = true) => Stroke([a, b], width, closed: false, roundCaps);

    /// <summary>A stroked arc between two angles.</summary>
    public void Arc(Vector2 centre, float rx, float ry, float from, float to, float width, bool roundCaps = true)
    {
        var steps = Math.Max(2, (int)MathF.Ceiling(CircleSegments * MathF.Abs(to - from) / 360f));
        Span<Vector2> points = stackalloc Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            points[i] = At(centre, rx, ry, from + ((to - from) * i / steps));
        }

        Stroke(points, width, closed: false, roundCaps);
    }

    /// <summary>The outline of an ellipse.</summary>
    public void Outline(Vector2 centre, float rx, float ry, float width)
    {
        Span<Vector2> points = stackalloc Vector2[CircleSegments];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = At(centre, rx, ry, 360f * i / points.Length);
        }

        Stroke(points, width, closed: true);
    }

    /// <summary>A line of the given width along a path, mitred at its joints.</summary>
    public void Stroke(ReadOnlySpan<Vector2> points, float width, bool closed, bool roundCaps = true)
    {
        var count = points.Length;
        if (count < 2)
        {
            return;
        }

        var half = width / 2f;
        Span<Vector2> left = stackalloc Vector2[count];
        Span<Vector2> right = stackalloc Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var hasPrev = closed || i > 0;
            var hasNext = closed || i < count - 1;
            var before = hasPrev ? Normal(points[(i - 1 + count) % count], points[i]) : Normal(points[i], points[i + 1]);
            var after = hasNext ? Normal(points[i], points[(i + 1) % count]) : before;
            var miter = Vector2.Normalize(before + after);
            var length = half / MathF.Max(0.5f, Vector2.Dot(miter, after));
            left[i] = points[i] + (miter * length);
            right[i] = points[i] - (miter * length);
        }

        var segments = closed ? count : count - 1;
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % count;
            into.AddQuad(left[i], left[j], right[j], right[i], Shade);
        }

        if (roundCaps && !closed)
        {
            Cap(points[0], points[1], half);
            Cap(points[count - 1], points[count - 2], half);
        }
    }

    /// <summary>A half disc at the end of a line, on the side away from it.</summary>
    private void Cap(Vector2 end, Vector2 inward, float radius)
    {
        var away = Vector2.Normalize(end - inward);
        var degrees = MathF.Atan2(away.Y, away.X) * (180f / MathF.PI);
        Ellipse(end, radius, radius, degrees - 90f, degrees + 90f);
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        return new Vector2(-d.Y, d.X);
    }

    private void Add(ref int n, Vector2 p)
    {
        if (n == path.Length)
        {
            Array.Resize(ref path, path.Length * 2);
        }

        path[n++] = p;
    }
}
