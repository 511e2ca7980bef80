using Platform.UI;

namespace Quillmoor.Tests.Content;

/// <summary>The two colour measures the style table is held to.</summary>
internal static class ColorMath
{
    /// <summary>The WCAG contrast ratio of two opaque sRGB colours, from 1 to 21.</summary>
    public static double Contrast(Color a, Color b)
    {
        var la = RelativeLuminance(a);
        var lb = RelativeLuminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>Euclidean distance in OKLab, a perceptually even space: about 0.02 is just noticeable.</summary>
    public static double Distance(Color a, Color b)
    {
        var (l1, a1, b1) = OkLab(a);
        var (l2, a2, b2) = OkLab(b);
        return Math.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    private static double RelativeLuminance(Color c) =>
        (0.2126 * Linear(c.R8)) + (0.7152 * Linear(c.G8)) + (0.0722 * Linear(c.B8));

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static (double L, double A, double B) OkLab(Color c)
    {
        double r = Linear(c.R8), g = Linear(c.G8), b = Linear(c.B8);
        var l = Math.Cbrt((0.4122214708 * r) + (0.5363325363 * g) + (0.0514459929 * b));
        var m = Math.Cbrt((0.2119034982 * r) + (0.6806995451 * g) + (0.1073969566 * b));
        var s = Math.Cbrt((0.0883024619 * r) + (0.2817188376 * g) + (0.6299787005 * b));
        return (
            (0.2104542553 * l) + (0.7936177850 * m) - (0.0040720468 * s),
            (1.9779984951 * l) - (2.4285922050 * m) + (0.4505937099 * s),
            (0.0259040371 * l) + (0.7827717662 * m) - (0.8086757660 * s));
    }
}
