using System.Globalization;
using Platform.Device;

namespace Quillmoor;

/// <summary>
/// Short texts for scores and block values, with a magnitude suffix, and the compact form in
/// which the backend keeps scores: a million times their base-2 logarithm.
/// </summary>
public static class ScoresHelper
{
    private const double ScoreTextLimit = 1_000_000;
    private const double ScoreTextDigitsLimit = 1_000_000_000;
    private const double BlockLabelLimit = 10_000;
    private const double CompactScale = 1_000_000;
    private const string SizeTag = "<size=51>";

    private static readonly Dictionary<int, string> dic = new()
    {
        [3] = "K",
        [6] = "M",
        [9] = "B",
        [12] = "T",
        [15] = "Q",
        [18] = "Qi",
        [21] = "Sx",
        [24] = "Sp",
        [27] = "Oc",
        [30] = "N",
        [33] = "D",
    };

    private static readonly int LargestExponent = Largest(dic.Keys);

    /// <summary>
    /// Up to nine grouped digits and a space, then the suffix (empty below a billion). The score
    /// counts up every frame, so its diagnostics are debug lines, made only when some log takes them.
    /// </summary>
    public static string GetScoreText(double num)
    {
        var diagnostics = Log.IsEnabled(LogLevel.Debug);
        if (diagnostics)
        {
            Log.Debug("--------------");
            Log.Debug(num.ToString("n2", CultureInfo.CurrentCulture));
        }

        if (!double.IsFinite(num) || Math.Abs(num) / Math.Pow(10, LargestExponent) > ScoreTextDigitsLimit)
        {
            // beyond the last suffix the grouped digits would run off any screen (a double goes
            // up to 10^308): the number is shown in scientific form instead
            var scientific = num.ToString("0.00E+0", CultureInfo.CurrentCulture) + " ";
            if (diagnostics)
            {
                Log.Debug(scientific);
            }

            return scientific;
        }

        var suffix = string.Empty;
        for (var e = LargestExponent; e >= 3; e -= 3)
        {
            var scale = Math.Pow(10, e);
            if (num / scale > ScoreTextLimit)
            {
                num = Math.Floor(num / scale);
                suffix = dic[e];
            }
        }

        // "n2" rather than "n0": the decimals are cut off, never rounded into the last digit
        var text = num.ToString("n2", CultureInfo.CurrentCulture);
        var decimals = NumberFormatInfo.CurrentInfo.NumberDecimalSeparator.Length + 2;
        var result = text[..^decimals] + " " + suffix;
        if (diagnostics)
        {
            Log.Debug(result);
        }

        return result;
    }

    /// <summary>At most four digits, then the size tag and the suffix drawn smaller.</summary>
    public static string GetBlockLabel(double num)
    {
        var suffix = string.Empty;
        var text = num.ToString(CultureInfo.CurrentCulture);
        if (num > BlockLabelLimit)
        {
            for (var e = LargestExponent; e >= 3; e -= 3)
            {
                if (num / Math.Pow(10, e) > 1)
                {
                    suffix = dic[e];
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

    /// <summary>trunc(log2(num) × 1 000 000), 0 for 0; <see cref="int.MinValue"/> when it does not fit.</summary>
    public static int ConvertToSpecialNumber(double num) =>
        num == 0 ? 0 : NumberConversion.TruncateToInt32(Math.Log(num) / Math.Log(2) * CompactScale);

    /// <summary>The score text of a compact value; "0" for 0.</summary>
    public static string ParseSpecialNumber(double num) =>
        num == 0 ? "0" : GetScoreText(Math.Pow(2, num / CompactScale));

    // a plain loop: the first score text is set in the first frame, which is not to wait for LINQ
    private static int Largest(Dictionary<int, string>.KeyCollection exponents)
    {
        var largest = int.MinValue;
        foreach (var e in exponents)
        {
            largest = Math.Max(largest, e);
        }

        return largest;
    }
}
