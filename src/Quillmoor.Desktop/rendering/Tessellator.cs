using System.Numerics;
using Platform.UI;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Turns an image's shape into triangles in the element's frame: filled, or as an outline of
/// a given width. Curves get as many segments as their size on screen needs to look round.
/// </summary>
internal sealed class Tessellator
{
    // curves may stray this far (in pixels) from the true outline
    private const float Tolerance = 0.2f;
    private const int MaxQuarterSegments = 32;

    private readonly Vector2[] outer = new Vector2[(MaxQuarterSegments + 1) * 4];
    private readonly Vector2[] inner = new Vector2[(MaxQuarterSegments + 1) * 4];

    /// <param name="pixelsPerUnit">How many screen pixels one unit of the frame covers.</param>
    public void Shape(TriangleList into, ImageShape shape, Vector2 min, Vector2 size, float cornerRadius, float outlineWidth, float pixelsPerUnit)
    {
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var radius = shape == ImageShape.RoundedRectangle ? Math.Clamp(cornerRadius, 0f, MathF.Min(size.X, size.Y) / 2f) : 0f;
        var segments = shape switch
        {
            ImageShape.Ellipse => QuarterSegments(MathF.Max(size.X, size.Y) / 2f * pixelsPerUnit),
            ImageShape.RoundedRectangle when radius * pixelsPerUnit >= 0.5f => QuarterSegments(radius * pixelsPerUnit),
            _ => 0,
        };
        var n = Outline(outer, shape, min, size, radius, segments);
        if (outlineWidth <= 0f || outlineWidth * 2f >= MathF.Min(size.X, size.Y))
        {
            var centre = min + (size / 2f);
            for (var i = 0; i < n; i++)
            {
                into.Add(centre, outer[i], outer[(i + 1) % n]);
            }

            return;
        }

        var inset = new Vector2(outlineWidth, outlineWidth);
        Outline(inner, shape, min + inset, size - (2f * inset), MathF.Max(0f, radius - outlineWidth), segments);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            into.AddQuad(outer[i], outer[j], inner[j], inner[i]);
        }
    }

    /// <summary>Segments for a quarter turn of a curve of this radius in pixels.</summary>
    public static int QuarterSegments(float radiusPixels)
    {
        if (radiusPixels <= 1f)
        {
            return 1;
        }

        var step = 2f * MathF.Acos(1f - MathF.Min(1f, Tolerance / radiusPixels));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 1, MaxQuarterSegments);
    }

    /// <summary>The outline, counter-clockwise; with <paramref name="segments"/> 0, a plain rectangle.</summary>
    private static int Outline(Vector2[] into, ImageShape shape, Vector2 min, Vector2 size, float radius, int segments)
    {
        var max = min + size;
        if (segments == 0)
        {
            into[0] = min;
            into[1] = new Vector2(max.X, min.Y);
            into[2] = max;
            into[3] = new Vector2(min.X, max.Y);
            return 4;
        }

        var n = 0;
        if (shape == ImageShape.Ellipse)
        {
            var centre = min + (size / 2f);
            var half = size / 2f;
            var count = segments * 4;
            for (var i = 0; i < count; i++)
            {
                var a = MathF.Tau * i / count;
                into[n++] = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * half);
            }

            return n;
        }

        Span<Vector2> corners =
        [
            new(max.X - radius, min.Y + radius),
            new(max.X - radius, max.Y - radius),
            new(min.X + radius, max.Y - radius),
            new(min.X + radius, min.Y + radius),
        ];
        for (var c = 0; c < 4; c++)
        {
            var from = (c - 1) * (MathF.PI / 2f);
            for (var i = 0; i <= segments; i++)
            {
                var a = from + (MathF.PI / 2f * i / segments);
                into[n++] = corners[c] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }

        return n;
    }
}
