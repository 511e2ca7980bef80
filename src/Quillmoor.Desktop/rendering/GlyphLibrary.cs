/*
 * Turns a glyph name into a list of triangles by running a small drawing routine once and keeping
 * the result. Get looks in the kept lists first, then in the static table of routines, and hands
 * the chosen routine a new IconPen that writes into a new TriangleList. The routines hold no state
 * of their own: coordinates are literals on the grid, and the pen carries the current Shade, which
 * applies to whatever is drawn after it is set. A new pen starts at Shade 1, so a shade left by
 * one glyph does not reach the next. Shapes that overlap rely on drawing order, with details such
 * as keyholes and shadows added last.
 */
using System.Numerics;
using Platform.Device;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// The game's vector glyphs by name, drawn on a 24 × 24 grid (y down) and kept once built.
/// A name it does not know draws nothing and is logged once.
/// </summary>
internal sealed class GlyphLibrary
{
    /// <summary>
    /// The drawings below use literal coordinates, so changing this number alone does not rescale
    /// them.
    /// </summary>
    public const float Grid = 24f;

    /// <summary>
    /// Lookup is ordinal, so "Star" does not find "star". A new glyph needs both a drawing method
    /// and an entry here.
    /// </summary>
    private static readonly Dictionary<string, Action<IconPen>> Drawings = new(StringComparer.Ordinal)
    {
        ["infinity"] = Infinity,
        ["diamond"] = Diamond,
        ["hammer"] = Hammer,
        ["swap"] = Swap,
        ["return"] = Return,
        ["star"] = Star,
        ["lock"] = Lock,
        ["sound_on"] = SoundOn,
        ["sound_off"] = SoundOff,
        ["close"] = Close,
        ["play"] = Play,
        ["trophy"] = Trophy,
        ["settings"] = Settings,
        ["gift"] = Gift,
        ["person"] = Person,
        ["video"] = Video,
        ["check"] = Check,
        ["cart"] = Cart,
        ["hand"] = Hand,
        ["mail"] = Mail,
    };

    private readonly Dictionary<string, TriangleList> built = new(StringComparer.Ordinal);
    /// <summary>
    /// Unknown names already logged by this instance; a glyph asked for every frame would otherwise
    /// fill the log.
    /// </summary>
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>The glyph's triangles on the grid, or null (logged the first time) for an unknown name.</summary>
    public TriangleList? Get(string name)
    {
        // Repeated calls return the same list object, not a copy. GlyphRims keys its outlines by
        // that object, so a list changed after its outline was found would keep the old rims.
        if (built.TryGetValue(name, out var triangles))
        {
            return triangles;
        }

        if (!Drawings.TryGetValue(name, out var draw))
        {
            if (reported.Add(name))
            {
                Log.Warning($"no glyph named '{name}'; it draws nothing");
            }

            return null;
        }

        triangles = new TriangleList();
        draw(new IconPen(triangles));
        // Added only after the drawing has finished, so a routine that throws leaves no half-built
        // glyph behind.
        built.Add(name, triangles);
        return triangles;
    }

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Samples a figure of eight, x = cos t / (1 + sin² t), with y stretched by 1.25. At t = 0 the
    /// point is (21.5, 12), at a quarter turn it crosses the middle (12, 12), and at a half turn it
    /// is (2.5, 12).
    /// </summary>
    private static void Infinity(IconPen pen)
    {
        Span<Vector2> curve = stackalloc Vector2[72];
        for (var i = 0; i < curve.Length; i++)
        {
            // Dividing by the full count stops one step short of a whole turn. A repeated first
            // point would give the closed stroke a segment of no length, whose normal cannot be
            // computed.
            var t = MathF.Tau * i / curve.Length;
            var s = MathF.Sin(t);
            var d = 1f + (s * s);
            curve[i] = P(12f + (9.5f * MathF.Cos(t) / d), 12f + (9.5f * s * MathF.Cos(t) / d * 1.25f));
        }

        pen.Stroke(curve, 2.8f, closed: true);
    }

    /// <summary>
    /// The facets reuse the same named points so that neighbours share whole edges exactly.
    /// GlyphRims counts such an edge twice and gives it no rim; a corner moved in one facet only
    /// would show a soft seam.
    /// </summary>
    private static void Diamond(IconPen pen)
    {
        Vector2 tl = P(6.5f, 4.5f), tr = P(17.5f, 4.5f), r = P(22f, 9.5f), b = P(12f, 21f), l = P(2f, 9.5f);
        Vector2 top = P(12f, 4.5f), m1 = P(8f, 9.5f), m2 = P(16f, 9.5f);
        pen.Fill(tl, top, m1);
        pen.Fill(top, tr, m2);
        pen.Shade = 0.78f;
        pen.Fill(top, m2, m1);
        pen.Shade = 0.88f;
        pen.Fill(l, tl, m1);
        pen.Fill(tr, r, m2);
        pen.Shade = 0.7f;
        pen.Fill(l, m1, b);
        pen.Fill(m2, r, b);
        pen.Shade = 0.84f;
        pen.Fill(m1, m2, b);
    }

    private static void Hammer(IconPen pen)
    {
        // Two unit vectors at 45 degrees: along runs up the handle to the right, across runs down
        // to the right. Corner measures from the neck in these directions, so negative a lies
        // towards the upper left.
        var along = Vector2.Normalize(P(1f, -1f));
        var across = Vector2.Normalize(P(1f, 1f));
        var neck = P(14.5f, 9.5f);
        pen.Line(P(4.5f, 19.5f), neck, 3f);
        // the head sticks out further on the striking side than on the claw side
        Vector2 Corner(float a, float b) => neck + (across * a) + (along * b);
        pen.Fill(Corner(-7.5f, -2.8f), Corner(4.5f, -2.8f), Corner(4.5f, 2.8f), Corner(-7.5f, 2.8f));
        pen.Shade = 0.8f;
        pen.Fill(Corner(-7.5f, 1.2f), Corner(4.5f, 1.2f), Corner(4.5f, 2.8f), Corner(-7.5f, 2.8f));
        pen.Fill(Corner(-8.6f, -2.2f), Corner(-7.5f, -2.8f), Corner(-7.5f, 2.8f), Corner(-8.6f, 2.2f));
    }

    private static void Swap(IconPen pen)
    {
        pen.Line(P(3.5f, 8f), P(16f, 8f), 2.6f);
        pen.Fill(P(15f, 3.5f), P(21.5f, 8f), P(15f, 12.5f));
        // The lower arrow is the upper one turned half round (12, 12): each point (x, y) becomes
        // (24 - x, 24 - y).
        pen.Line(P(20.5f, 16f), P(8f, 16f), 2.6f);
        pen.Fill(P(9f, 11.5f), P(9f, 20.5f), P(2.5f, 16f));
    }

    private static void Return(IconPen pen)
    {
        pen.Line(P(9f, 7.5f), P(13.5f, 7.5f), 2.8f, roundCaps: false);
        // The arc's ends, (13.5, 7.5) and (13.5, 19), are its centre plus and minus the radius
        // 5.75, so they meet the two straight lines.
        pen.Arc(P(13.5f, 13.25f), 5.75f, 5.75f, -90f, 90f, 2.8f, roundCaps: false);
        pen.Line(P(13.5f, 19f), P(7f, 19f), 2.8f);
        pen.Fill(P(9.5f, 2.5f), P(9.5f, 12.5f), P(3f, 7.5f));
    }

    private static void Star(IconPen pen)
    {
        // The lower tips reach only about 8.5 below the centre while the top one reaches 10.5
        // above it, so a centre below 12 balances the star on the grid.
        var centre = P(12f, 12.8f);
        for (var i = 0; i < 5; i++)
        {
            var tip = -90f + (i * 72f);
            // Set again on each turn because the previous tip's second half left the shade at
            // 0.85.
            pen.Shade = 1f;
            pen.Fill(centre, IconPen.At(centre, 4.4f, tip - 36f), IconPen.At(centre, 10.5f, tip));
            pen.Shade = 0.85f;
            pen.Fill(centre, IconPen.At(centre, 10.5f, tip), IconPen.At(centre, 4.4f, tip + 36f));
        }
    }

    private static void Lock(IconPen pen)
    {
        // With y down, 180 to 360 degrees passes over the top, from (7.4, 9.5) to (16.6, 9.5),
        // where the two legs take over.
        pen.Arc(P(12f, 9.5f), 4.6f, 4.6f, 180f, 360f, 2.4f, roundCaps: false);
        pen.Line(P(7.4f, 9.5f), P(7.4f, 11f), 2.4f, roundCaps: false);
        pen.Line(P(16.6f, 9.5f), P(16.6f, 11f), 2.4f, roundCaps: false);
        pen.RoundedRect(4.5f, 11f, 19.5f, 21.5f, 2.2f);
        pen.Shade = 0.55f;
        pen.Circle(P(12f, 15.2f), 1.7f);
        pen.Rect(11.25f, 15.2f, 12.75f, 18.6f);
    }

    /// <summary>
    /// Shared by both sound glyphs. The cone starts on the box's right edge with the same two
    /// corners, so no rim appears between them.
    /// </summary>
    private static void Speaker(IconPen pen)
    {
        pen.Rect(2.5f, 9f, 7f, 15f);
        pen.Fill(P(7f, 9f), P(12.5f, 4f), P(12.5f, 20f), P(7f, 15f));
    }

    private static void SoundOn(IconPen pen)
    {
        Speaker(pen);
        pen.Arc(P(12.5f, 12f), 3.8f, 3.8f, -50f, 50f, 2f);
        pen.Arc(P(12.5f, 12f), 7.6f, 7.6f, -50f, 50f, 2f);
    }

    private static void SoundOff(IconPen pen)
    {
        Speaker(pen);
        pen.Line(P(15.5f, 9f), P(21.5f, 15f), 2.2f);
        pen.Line(P(21.5f, 9f), P(15.5f, 15f), 2.2f);
    }

    private static void Close(IconPen pen)
    {
        pen.Line(P(5.5f, 5.5f), P(18.5f, 18.5f), 3.2f);
        pen.Line(P(18.5f, 5.5f), P(5.5f, 18.5f), 3.2f);
    }

    private static void Play(IconPen pen)
    {
        pen.Fill(P(7.5f, 4.5f), P(20f, 12f), P(7.5f, 19.5f));
    }

    private static void Trophy(IconPen pen)
    {
        pen.Arc(P(6.5f, 8f), 3.2f, 3.4f, 90f, 270f, 1.8f, roundCaps: false);
        pen.Arc(P(17.5f, 8f), 3.2f, 3.4f, -90f, 90f, 1.8f, roundCaps: false);
        // Angles 0 to 180 give the lower half, so the bowl ends at y = 14 and overlaps the stem,
        // which starts at 13.5.
        pen.Ellipse(P(12f, 4f), 6.5f, 10f, 0f, 180f);
        pen.Rect(5.5f, 3f, 18.5f, 4.2f);
        pen.Rect(10.8f, 13.5f, 13.2f, 17.5f);
        pen.RoundedRect(7f, 17.5f, 17f, 21f, 1.2f);
        pen.Shade = 0.86f;
        // the right half of the bowl, in shadow
        Span<Vector2> shadow = stackalloc Vector2[11];
        // The centre comes first, then ten points from 0 to 90 degrees, filling all eleven places.
        // The 9.8 radius from y = 4.2 ends at 14, level with the bowl's bottom, and the quarter
        // slice stays convex as Fill needs.
        shadow[0] = P(12f, 4.2f);
        for (var i = 0; i <= 9; i++)
        {
            shadow[i + 1] = IconPen.At(P(12f, 4.2f), 6.5f, 9.8f, i * 10f);
        }

        pen.Fill(shadow);
    }

    private static void Settings(IconPen pen)
    {
        const int Teeth = 8;
        pen.Ring(
            P(12f, 12f),
            degrees =>
            {
                // Position within one tooth, from 0 up to 1; adding 1 before the second remainder
                // also keeps negative angles in range. For 99 degrees, 99 / 45 = 2.2 gives 0.2, on
                // a tooth's flat top.
                var phase = (((degrees / (360f / Teeth)) % 1f) + 1f) % 1f;
                var rise = phase switch
                {
                    < 0.32f => 1f,
                    < 0.46f => 1f - ((phase - 0.32f) / 0.14f),
                    < 0.82f => 0f,
                    < 0.96f => (phase - 0.82f) / 0.14f,
                    _ => 1f,
                };
                // Radius runs from 7.6 in a gap to 10.5 on a tooth. At phase 0.375 the rise is
                // about 0.61, giving roughly 9.4.
                return 7.6f + (2.9f * rise);
            },
            3.4f,
            Teeth * 8);
    }

    private static void Gift(IconPen pen)
    {
        pen.Outline(P(9f, 5.2f), 3f, 2.2f, 1.6f);
        pen.Outline(P(15f, 5.2f), 3f, 2.2f, 1.6f);
        pen.Rect(4f, 11.5f, 11f, 21f);
        pen.Rect(13f, 11.5f, 20f, 21f);
        pen.Shade = 0.86f;
        pen.Rect(3f, 7.5f, 11f, 11.5f);
        pen.Rect(13f, 7.5f, 21f, 11.5f);
        pen.Shade = 0.62f;
        // Fills the gap of 2 left between the halves of box and lid, so the ribbon covers neither.
        pen.Rect(11f, 7.5f, 13f, 21f);
    }

    private static void Person(IconPen pen)
    {
        pen.Circle(P(12f, 7.5f), 4.3f);
        // The upper half of an ellipse centred at y = 21.5 gives shoulders that peak at 13,
        // leaving a gap below the head, which ends at 11.8.
        pen.Ellipse(P(12f, 21.5f), 8f, 8.5f, 180f, 360f);
    }

    private static void Video(IconPen pen)
    {
        pen.RoundedRect(2f, 6f, 16f, 18f, 2.2f);
        pen.Fill(P(16.5f, 10.5f), P(22f, 6.8f), P(22f, 17.2f), P(16.5f, 13.5f));
    }

    private static void Check(IconPen pen)
    {
        pen.Stroke([P(4.5f, 12.5f), P(9.8f, 17.8f), P(19.8f, 6.5f)], 3.2f, closed: false);
    }

    private static void Cart(IconPen pen)
    {
        // One path rather than three lines, so the bends are mitred and only the two ends get
        // round caps.
        pen.Stroke([P(1.5f, 3.5f), P(4.4f, 3.5f), P(7.6f, 15.5f), P(19.5f, 15.5f)], 1.9f, closed: false);
        pen.Fill(P(5.2f, 6.5f), P(21.5f, 6.5f), P(19.5f, 13.5f), P(7f, 13.5f));
        pen.Circle(P(9f, 19.5f), 1.9f);
        pen.Circle(P(17.5f, 19.5f), 1.9f);
    }

    /// <summary>An envelope, for writing to the makers: its body, and its flap folded down in a darker shade.</summary>
    private static void Mail(IconPen pen)
    {
        pen.RoundedRect(2f, 5f, 22f, 19f, 2.2f);
        pen.Shade = 0.55f;
        pen.Stroke([P(3.6f, 6.8f), P(12f, 13.4f), P(20.4f, 6.8f)], 2.1f, closed: false);
    }

    /// <summary>A hand pointing up with its index finger, for the tutorial's tap.</summary>
    private static void Hand(IconPen pen)
    {
        pen.Line(P(9.5f, 2.8f), P(9.5f, 13f), 3.4f);
        pen.Shade = 0.9f;
        pen.Line(P(12.9f, 10.2f), P(12.9f, 13.5f), 3.1f);
        pen.Line(P(16.1f, 11f), P(16.1f, 14f), 3f);
        pen.Line(P(19f, 12.4f), P(19f, 15f), 2.7f);
        pen.Shade = 1f;
        // Drawn after the fingers, at full brightness, so the palm covers their lower ends; the
        // darker thumb then goes over the palm.
        pen.RoundedRect(7.8f, 12.5f, 20.4f, 21.5f, 3.2f);
        pen.Shade = 0.84f;
        pen.Line(P(8.4f, 16.8f), P(4.6f, 12.6f), 3.1f);
    }
}
