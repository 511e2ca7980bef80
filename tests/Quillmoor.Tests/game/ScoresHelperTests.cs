/*
 * Pins the texts and numbers that ScoresHelper makes from scores: the grouped score text, the
 * short block label, and the compact number with its way back to text. The expected strings depend
 * on the culture's separators, so the constructor sets en-US before each test and Dispose restores
 * what was there.
 */
using System.Globalization;

namespace Quillmoor.Tests.Game;

public sealed class ScoresHelperTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the culture from before
    /// the switch to en-US.
    /// </summary>
    private readonly CultureInfo before = CultureInfo.CurrentCulture;

    public ScoresHelperTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
    }

    /// <summary>
    /// Score texts stay whole up to 1,000,000,000 and are scaled beyond it: 2^40 is
    /// 1,099,511,627,776, shown as 1,099,511 M. Labels scale sooner, with 8192 and 10000 whole but
    /// 16,384 shown as 16 K. The compact form is the base-2 logarithm times 1,000,000, cut to an
    /// integer: 2048 is 2^11 and gives 11000000. Both 0 and 1 give 0, and 0 parses back to "0"
    /// without the trailing space.
    /// </summary>
    public static TheoryData<string, double, string> Table => new()
    {
        { "score", 0, "0 " },
        { "score", 1234, "1,234 " },
        { "score", 999.999, "1,000 " },
        { "score", 1234.56, "1,234 " },
        { "score", 1_000_000_000, "1,000,000,000 " },
        { "score", 1_500_000_000, "1,500,000 K" },
        { "score", Math.Pow(2, 40), "1,099,511 M" },
        { "score", Math.Pow(2, 120), "1,329,227 N" },
        { "score", 5e41, "500,000,000 D" },
        { "score", 1e43, "1.00E+43 " },
        { "score", 1e308, "1.00E+308 " },
        { "score", double.MaxValue, "1.80E+308 " },
        { "score", double.PositiveInfinity, "∞ " },
        { "label", 2, "2<size=51>" },
        { "label", 8192, "8192<size=51>" },
        { "label", 10_000, "10000<size=51>" },
        { "label", 16_384, "16<size=51>K" },
        { "label", Math.Pow(2, 20), "1<size=51>M" },
        { "label", Math.Pow(2, 30), "1<size=51>B" },
        { "label", Math.Pow(2, 120), "1329<size=51>D" },
        { "compact", 3000, "11550746" },
        { "compact", 2048, "11000000" },
        { "compact", 0, "0" },
        { "compact", 1, "0" },
        { "compact", -1, "-2147483648" },
        { "parse compact", 0, "0" },
        { "parse compact", 11_000_000, "2,048 " },
        { "parse compact", 40_000_000, "1,099,511 M" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void FormatsScoresLabelsAndTheCompactForm(string operation, double input, string expected)
    {
        var actual = operation switch
        {
            "score" => ScoresHelper.GetScoreText(input),
            "label" => ScoresHelper.GetBlockLabel(input),
            "compact" => ScoresHelper.ConvertToSpecialNumber(input).ToString(CultureInfo.InvariantCulture),
            "parse compact" => ScoresHelper.ParseSpecialNumber(input),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void EveryPowerOfTwoHasAnExactCompactFormAndALabelOfAtMostFourDigits()
    {
        for (var power = 1; power <= 120; power++)
        {
            var value = Math.Pow(2, power);

            Assert.Equal(power * 1_000_000, ScoresHelper.ConvertToSpecialNumber(value));
            // The text before the size tag is the number alone; the unit suffix, if there is one,
            // follows the tag.
            var digits = ScoresHelper.GetBlockLabel(value).Split("<size=51>")[0];
            Assert.InRange(digits.Length, 1, 4);
            Assert.All(digits, c => Assert.True(char.IsAsciiDigit(c), $"label of 2^{power} is {digits}"));
        }
    }

    /// <summary>
    /// Takes one sample per decimal exponent. The factor 1.7 keeps the last one, 1.7e308, just
    /// below the largest finite double, about 1.80e308.
    /// </summary>
    [Fact]
    public void EveryScoreADoubleCanHoldFitsOnOneShortLine()
    {
        for (var exponent = 0; exponent <= 308; exponent++)
        {
            var text = ScoresHelper.GetScoreText(1.7 * Math.Pow(10, exponent));

            Assert.True(text.Length <= 16, $"the score text of 1.7e{exponent} is {text}");
        }
    }

    [Fact]
    public void ScoreTextsFollowTheGroupingOfTheCurrentCulture()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

        Assert.Equal("1.234.567 ", ScoresHelper.GetScoreText(1_234_567.89));
        Assert.Equal("1.500.000 K", ScoresHelper.GetScoreText(1_500_000_000));
    }

    public void Dispose() => CultureInfo.CurrentCulture = before;
}
