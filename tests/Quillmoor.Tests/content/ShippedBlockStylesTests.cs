/*
 * Checks the shipped block style table: its order, the legibility of labels and how far tile
 * colours lie apart. The table is loaded once into the static Styles list, and the tests only read
 * it. Powers feeds the per-power theory, while the two distance tests walk pairs of powers
 * themselves. Lookups go by position, so they mean what they say only while the order test holds.
 */
namespace Quillmoor.Tests.Content;

/// <summary>The block style table that ships with the game.</summary>
public class ShippedBlockStylesTests
{
    private const int TopPower = 120;

    // Consecutive powers are the ones a player must tell apart before a merge; powers a
    // range apart share the board and must not be mistaken for each other either.
    private const double NeighbourDistance = 0.15;
    private const double SameRangeDistance = 0.05;
    private const int RangeWidth = 7;

    /// <summary>
    /// An error or warning logged while loading fails this initialiser, and with it the tests that
    /// read Styles.
    /// </summary>
    private static readonly IReadOnlyList<BlockStyleEntry> Styles = LoadShipped();

    private static IReadOnlyList<BlockStyleEntry> LoadShipped()
    {
        using var log = new CapturedLog();
        var styles = GameContent.Shipped.LoadBlockStyles();
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        return styles;
    }

    public static TheoryData<int> Powers()
    {
        var data = new TheoryData<int>();
        for (var power = 1; power <= TopPower; power++)
        {
            data.Add(power);
        }

        return data;
    }

    [Fact]
    public void HoldsOneEntryPerPowerFrom1To120AtPositionPowerMinusOne()
    {
        // Comparing whole sequences catches a missing, repeated or misplaced power at once; the
        // lookups by power - 1 elsewhere depend on this.
        Assert.Equal(Enumerable.Range(1, TopPower), Styles.Select(s => s.PowerNumber));
    }

    [Theory]
    [MemberData(nameof(Powers))]
    public void EveryLabelIsReadableOnItsTile(int power)
    {
        var style = Styles[power - 1];
        Assert.Equal(255, style.Tile.A8);
        Assert.Equal(255, style.Text.A8);
        var contrast = ColorMath.Contrast(style.Tile, style.Text);
        Assert.True(contrast >= 4.5, $"power {power}: contrast {contrast:F2} : 1");
    }

    [Fact]
    public void NeighbouringPowersLookClearlyDifferent()
    {
        for (var p = 1; p < TopPower; p++)
        {
            var d = ColorMath.Distance(Styles[p - 1].Tile, Styles[p].Tile);
            Assert.True(d >= NeighbourDistance, $"powers {p} and {p + 1} are only {d:F3} apart");
        }
    }

    [Fact]
    public void PowersThatCanBeDrawnTogetherNeverShareAColour()
    {
        for (var p = 1; p <= TopPower; p++)
        {
            // Covers the pairs that fit in one window of seven powers: p = 10 is compared with 11
            // to 16, p = 118 only with 119 and 120.
            for (var q = p + 1; q <= Math.Min(TopPower, p + RangeWidth - 1); q++)
            {
                var d = ColorMath.Distance(Styles[p - 1].Tile, Styles[q - 1].Tile);
                Assert.True(d >= SameRangeDistance, $"powers {p} and {q} are only {d:F3} apart");
            }
        }
    }
}
