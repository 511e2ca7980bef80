using System.Globalization;
using Platform.Device;

namespace Quillmoor;

/// <summary>
/// Short texts for scores and block values, with a magnitude suffix, and the compact form in
/// which the backend keeps scores: a million times their base-2 logarithm.
/// </summary>
public static class ScoresHelper
{
    private const double CompactScale = 1_000_000;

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

        var text = ScoreText.Score(num);
        if (diagnostics)
        {
            Log.Debug(text);
        }

        return text;
    }

    /// <summary>At most four digits, then the size tag and the suffix drawn smaller.</summary>
    public static string GetBlockLabel(double num) => ScoreText.BlockLabel(num);

    /// <summary>trunc(log2(num) × 1 000 000), 0 for 0; <see cref="int.MinValue"/> when it does not fit.</summary>
    public static int ConvertToSpecialNumber(double num) =>
        num == 0 ? 0 : NumberConversion.TruncateToInt32(Math.Log(num) / Math.Log(2) * CompactScale);

    /// <summary>The score text of a compact value; "0" for 0.</summary>
    public static string ParseSpecialNumber(double num) =>
        num == 0 ? "0" : GetScoreText(Math.Pow(2, num / CompactScale));
}
