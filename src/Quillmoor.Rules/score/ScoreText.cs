using System.Globalization;

namespace Quillmoor;

/// <summary>
/// Short texts for scores and block values with a magnitude suffix, as the game shows them and
/// the simulator reports them; numbers are written in the current culture.
/// </summary>
public static class ScoreText
{
    private const double ScoreTextLimit = 1_000_000;
    private const double ScoreTextDigitsLimit = 1_000_000_000;
    private const double BlockLabelLimit = 10_000;
    private const string SizeTag = "<size=51>";
    private const int LargestExponent = 33;

    // the suffix of each power of a thousand, up to 10^33
    private static readonly string[] Suffixes = ["K", "M", "B", "T", "Q", "Qi", "Sx", "Sp", "Oc", "N", "D"];

    /// <summary>Up to nine grouped digits and a space, then the suffix (empty below a billion); beyond the last suffix, scientific form.</summary>
    public static string Score(double num)
    {
        if (!double.IsFinite(num) || Math.Abs(num) / Math.Pow(10, LargestExponent) > ScoreTextDigitsLimit)
        {
            // beyond the last suffix the grouped digits would run off any screen (a double goes
            // up to 10^308): the number is shown in scientific form instead
            return num.ToString("0.00E+0", CultureInfo.CurrentCulture) + " ";
        }

        var suffix = string.Empty;
        for (var e = LargestExponent; e >= 3; e -= 3)
        {
            var scale = Math.Pow(10, e);
            if (num / scale > ScoreTextLimit)
            {
                num = Math.Floor(num / scale);
                suffix = SuffixOf(e);
            }
        }

        // "n2" rather than "n0": the decimals are cut off, never rounded into the last digit
        var text = num.ToString("n2", CultureInfo.CurrentCulture);
        var decimals = NumberFormatInfo.CurrentInfo.NumberDecimalSeparator.Length + 2;
        return text[..^decimals] + " " + suffix;
    }

    /// <summary>At most four digits, then the size tag and the suffix drawn smaller.</summary>
    public static string BlockLabel(double num)
    {
        var suffix = string.Empty;
        var text = num.ToString(CultureInfo.CurrentCulture);
        if (num > BlockLabelLimit)
        {
            for (var e = LargestExponent; e >= 3; e -= 3)
            {
                if (num / Math.Pow(10, e) > 1)
                {
                    suffix = SuffixOf(e);
                    break;
                }
            }

            for (var e = LargestExponent; e >= 3; e -= 3)
            {
                var units = Math.Floor(num / Math.Pow(10, e));
                if (units > 0)
                {
                    text = units.ToString(CultureInfo.CurrentCulture);
                    break;
                }
            }
        }

        return text + SizeTag + suffix;
    }

    private static string SuffixOf(int exponent) => Suffixes[(exponent / 3) - 1];
}
