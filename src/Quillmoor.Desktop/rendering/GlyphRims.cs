using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Soft edges for vector glyphs: a glyph is a heap of triangles, and its outline is made of the
/// edges that no other triangle shares. Each gets a rim a pixel wide on screen, fading outwards,
/// in the shade of its triangle. The outline is found once per glyph.
/// </summary>
internal sealed class GlyphRims
{
    private const float RimWidth = 1f;

    private readonly ConditionalWeakTable<TriangleList, Edge[]> outlines = [];

    /// <summary>An outline edge from A to B of a triangle whose third point is Inside.</summary>
    internal readonly record struct Edge(Vector2 A, Vector2 B, Vector2 Inside, float Shade);

    /// <summary>Adds the rims of <paramref name="glyph"/>'s outline, seen through <paramref name="toPixels"/>, to <paramref name="into"/>.</summary>
    public void Add(TriangleList into, TriangleList glyph, in Matrix3x2 toPixels)
    {
        if (!Matrix3x2.Invert(toPixels, out var toGrid))
        {
            return;
        }

        foreach (var edge in outlines.GetValue(glyph, Outline))
        {
            var a = Vector2.Transform(edge.A, toPixels);
            var b = Vector2.Transform(edge.B, toPixels);
            var inside = Vector2.Transform(edge.Inside, toPixels);
            var d = b - a;
            var length = d.Length();
            if (length < 1e-3f)
            {
                continue;
            }

            var normal = new Vector2(d.Y, -d.X) / length;
            if (Vector2.Dot(normal, inside - a) > 0f)
            {
                normal = -normal;
            }

            var a1 = Vector2.Transform(a + (normal * RimWidth), toGrid);
            var b1 = Vector2.Transform(b + (normal * RimWidth), toGrid);
            into.Add(edge.A, 1f, edge.B, 1f, b1, 0f, edge.Shade);
            into.Add(edge.A, 1f, b1, 0f, a1, 0f, edge.Shade);
        }
    }

    /// <summary>The edges of exactly one triangle: those of the glyph's outline, inner ones being shared.</summary>
    internal static Edge[] Outline(TriangleList glyph)
    {
        var uses = new Dictionary<(Vector2, Vector2), int>();
        for (var i = 0; i < glyph.Count; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var key = Key(glyph[i + k], glyph[i + ((k + 1) % 3)]);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        }

        var edges = new List<Edge>();
        for (var i = 0; i < glyph.Count; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = glyph[i + k];
                var b = glyph[i + ((k + 1) % 3)];
                if (a != b && uses[Key(a, b)] == 1)
                {
                    edges.Add(new Edge(a, b, glyph[i + ((k + 2) % 3)], glyph.ShadeOf(i / 3)));
                }
            }
        }

        return [.. edges];
    }

    private static (Vector2, Vector2) Key(Vector2 a, Vector2 b) =>
        a.X < b.X || (a.X == b.X && a.Y <= b.Y) ? (a, b) : (b, a);
}
