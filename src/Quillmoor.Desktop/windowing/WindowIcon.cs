/*
 * Draws the icon as raw RGBA bytes without any image file. Pixels walks the output grid and takes
 * several sample points inside each pixel, ColorAt finds the colour at a point by going through
 * the shape table, and Inside decides whether a rounded square covers that point. Coordinates are
 * fractions of the icon's side, so the same table serves every size.
 */
using System.Numerics;
using Platform.UI;

namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// The window's icon, drawn here: two small blocks stacked on the big one they merge into, on a
/// night-blue tile. Shapes are rounded squares in a unit frame (y down), antialiased by supersampling.
/// </summary>
internal static class WindowIcon
{
    private const int Samples = 4;

    /// <summary>
    /// Painted in this order, so a later entry covers an earlier one: the tile has to stay first or
    /// it would hide the blocks.
    /// </summary>
    private static readonly (Vector2 Min, Vector2 Max, float Radius, Color Top, Color Bottom)[] Shapes =
    [
        (new(0.02f, 0.02f), new(0.98f, 0.98f), 0.22f, Color.FromHex("#3B3F8F"), Color.FromHex("#1B1D4A")),
        (new(0.17f, 0.16f), new(0.485f, 0.475f), 0.07f, Color.FromHex("#FFA270"), Color.FromHex("#EE6A45")),
        (new(0.515f, 0.16f), new(0.83f, 0.475f), 0.07f, Color.FromHex("#FFA270"), Color.FromHex("#EE6A45")),
        (new(0.17f, 0.505f), new(0.83f, 0.84f), 0.09f, Color.FromHex("#FFD866"), Color.FromHex("#F2A122")),
    ];

    /// <summary>RGBA pixels, rows from the top.</summary>
    public static byte[] Pixels(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Samples sit at the centres of a 4 by 4 grid in the pixel, at offsets
                        // 0.125, 0.375, 0.625 and 0.875, then are divided by size to reach the
                        // unit frame.
                        var p = new Vector2((x + ((sx + 0.5f) / Samples)) / size, (y + ((sy + 0.5f) / Samples)) / size);
                        var c = ColorAt(p);
                        // Colour is weighted by alpha, so clear samples add nothing to it.
                        sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                    }
                }

                sum /= Samples * Samples;
                var at = ((y * size) + x) * 4;
                var a = sum.W;
                // Dividing by the average alpha undoes that weighting. With 8 of 16 samples on an
                // opaque shape, alpha is 0.5 and the colour keeps its full strength instead of
                // darkening at the edge; a fully clear pixel skips the division by zero.
                pixels[at] = ToByte(a > 0f ? sum.X / a : 0f);
                pixels[at + 1] = ToByte(a > 0f ? sum.Y / a : 0f);
                pixels[at + 2] = ToByte(a > 0f ? sum.Z / a : 0f);
                pixels[at + 3] = ToByte(a);
            }
        }

        return pixels;
    }

    private static Color ColorAt(Vector2 p)
    {
        var color = Color.Clear;
        foreach (var (min, max, radius, top, bottom) in Shapes)
        {
            if (Inside(p, min, max, radius))
            {
                // No break here: the last shape that contains the point wins. The blend runs from
                // 0 at the shape's top edge to 1 at its bottom.
                color = Color.Lerp(top, bottom, (p.Y - min.Y) / (max.Y - min.Y));
            }
        }

        return color;
    }

    private static bool Inside(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        var centre = (min + max) / 2f;
        // Shrinking the box by the radius leaves an inner core; a point belongs to the shape when
        // it is within radius of that core. For the tile the core half-size is 0.48 - 0.22 = 0.26,
        // so its corner at (0.02, 0.02) is 0.22 away on both axes, about 0.31 in all, and falls
        // outside.
        var half = ((max - min) / 2f) - new Vector2(radius);
        var q = Vector2.Max(Vector2.Abs(p - centre) - half, Vector2.Zero);
        return q.Length() <= radius;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
