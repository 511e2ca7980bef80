using System.Numerics;
using Platform.UI;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Turns an image's shape into triangles in the element's frame: filled, or as an outline of
/// a given width. Curves get as many segments as their size on screen needs to look round.
/// Soft shapes get a rim one pixel wide on every edge whose opacity fades from the inside out,
/// which smooths their edges as multisampling would, at a fraction of its cost on a software
/// renderer.
/// </summary>
internal sealed class Tessellator
{
    // curves may stray this far (in pixels) from the true outline
    private const float Tolerance = 0.25f;
    private const int MaxQuarterSegments = 32;

    // half the rim's width, in pixels, either side of the true edge
    private const float HalfRim = 0.5f;

    private readonly Vector2[] outer = new Vector2[(MaxQuarterSegments + 1) * 4];
    private readonly Vector2[] inner = new Vector2[(MaxQuarterSegments + 1) * 4];
    private readonly Vector2[] rimIn = new Vector2[(MaxQuarterSegments + 1) * 4];
    private readonly Vector2[] rimOut = new Vector2[(MaxQuarterSegments + 1) * 4];
    private readonly Vector2[] holeIn = new Vector2[(MaxQuarterSegments + 1) * 4];
    private readonly Vector2[] holeOut = new Vector2[(MaxQuarterSegments + 1) * 4];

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

    /// <summary>
    /// The shape with soft edges: like <see cref="Shape"/>, with a rim a pixel wide astride each
    /// edge (on screen, through <paramref name="toPixels"/>) that fades out, so that the shape
    /// covers the same area. A shape that does not show at least a few pixels across, or a
    /// frame that flattens it, is drawn hard.
    /// </summary>
    public void SoftShape(TriangleList into, ImageShape shape, Vector2 min, Vector2 size, float cornerRadius, float outlineWidth, in Matrix3x2 toPixels)
    {
        var pixelsPerUnit = MathF.Sqrt(MathF.Abs(toPixels.GetDeterminant()));
        if (size.X <= 0f || size.Y <= 0f || !Matrix3x2.Invert(toPixels, out var toFrame) ||
            MathF.Min(size.X, size.Y) * pixelsPerUnit < 4f * HalfRim || (outlineWidth > 0f && outlineWidth * pixelsPerUnit < 4f * HalfRim))
        {
            Shape(into, shape, min, size, cornerRadius, outlineWidth, pixelsPerUnit);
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
        Rim(outer, n, toPixels, toFrame, rimIn, rimOut);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            into.Add(rimIn[i], 1f, rimOut[i], 0f, rimOut[j], 0f);
            into.Add(rimIn[i], 1f, rimOut[j], 0f, rimIn[j], 1f);
        }

        if (outlineWidth <= 0f || outlineWidth * 2f >= MathF.Min(size.X, size.Y))
        {
            var centre = min + (size / 2f);
            for (var i = 0; i < n; i++)
            {
                into.Add(centre, rimIn[i], rimIn[(i + 1) % n]);
            }

            return;
        }

        var inset = new Vector2(outlineWidth, outlineWidth);
        Outline(inner, shape, min + inset, size - (2f * inset), MathF.Max(0f, radius - outlineWidth), segments);
        // the hole's rim fades towards the middle: its outside, seen from the band
        Rim(inner, n, toPixels, toFrame, holeOut, holeIn);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            into.AddQuad(rimIn[i], rimIn[j], holeIn[j], holeIn[i]);
            into.Add(holeIn[i], 1f, holeIn[j], 1f, holeOut[j], 0f);
            into.Add(holeIn[i], 1f, holeOut[j], 0f, holeOut[i], 0f);
        }
    }

    /// <summary>
    /// The closed, convex outline moved half a rim inwards and outwards on screen, each point
    /// along its corner's mitre, and brought back to the frame.
    /// </summary>
    private static void Rim(Vector2[] outline, int n, in Matrix3x2 toPixels, in Matrix3x2 toFrame, Vector2[] inside, Vector2[] outside)
    {
        // the outline runs counter-clockwise in the frame; on screen a mirroring frame turns it round
        var turn = toPixels.GetDeterminant() < 0f ? -1f : 1f;
        var previous = Vector2.Transform(outline[n - 1], toPixels);
        var here = Vector2.Transform(outline[0], toPixels);
        for (var i = 0; i < n; i++)
        {
            var next = Vector2.Transform(outline[(i + 1) % n], toPixels);
            var before = Outward(previous, here, turn);
            var after = Outward(here, next, turn);
            var sum = before + after;
            var mitre = sum.LengthSquared() > 1e-6f ? Vector2.Normalize(sum) : after;
            var reach = HalfRim / MathF.Max(0.5f, Vector2.Dot(mitre, after));
            inside[i] = Vector2.Transform(here - (mitre * reach), toFrame);
            outside[i] = Vector2.Transform(here + (mitre * reach), toFrame);
            previous = here;
            here = next;
        }
    }

    /// <summary>The unit normal of the edge from a to b on the outline's outside (zero for an edge of no length).</summary>
    private static Vector2 Outward(Vector2 a, Vector2 b, float turn)
    {
        var d = b - a;
        var length = d.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (turn / length);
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
