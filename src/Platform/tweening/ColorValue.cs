/*
 * Adds, subtracts and scales colours channel by channel, alpha included, with no clamping here
 * when an ease overshoots 0..1.
 */
using Platform.UI;

namespace Platform.Tweening;

public readonly struct ColorValue : ITweenValue<Color>
{
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static Color Scale(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
}
