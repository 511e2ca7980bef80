namespace Quillmoor.Tests.Content;

/// <summary>The block style table that ships with the game.</summary>
public class ShippedBlockStylesTests
{
    private const int TopPower = 120;

    // Measured as OKLab distance (ColorMath.Distance; about 0.02 is just noticeable).
    // Consecutive powers are the ones a player must tell apart before a merge; any two powers
    // up to eight apart can share the board and must be told apart at a glance as well; a
    // power and the one ten above sit on the same step of the colour wheel's other lap.
    private const double NeighbourDistance = 0.18;
    private const double SharedBoardDistance = 0.15;
    private const int SharedBoardSpan = 8;
    private const double OtherLapDistance = 0.115;
    private const int LapLength = 10;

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

        // the face is drawn as a gradient from its top to its foot, and the digits sit over all of it
        var (top, foot) = Block.FaceGradient(style.Tile, style.Text);
        foreach (var (edge, face) in new[] { ("top", top), ("foot", foot) })
        {
            var c = ColorMath.Contrast(face, style.Text);
            Assert.True(c >= 4.5, $"power {power}: contrast {c:F2} : 1 at the face's {edge}");
        }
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
            for (var q = p + 1; q <= Math.Min(TopPower, p + SharedBoardSpan); q++)
            {
                var d = ColorMath.Distance(Styles[p - 1].Tile, Styles[q - 1].Tile);
                Assert.True(d >= SharedBoardDistance, $"powers {p} and {q} are only {d:F3} apart");
            }
        }
    }

    [Fact]
    public void APowerAndTheOneTenAboveAreToldApart()
    {
        for (var p = 1; p + LapLength <= TopPower; p++)
        {
            var d = ColorMath.Distance(Styles[p - 1].Tile, Styles[p + LapLength - 1].Tile);
            Assert.True(d >= OtherLapDistance, $"powers {p} and {p + LapLength} are only {d:F3} apart");
        }
    }

    [Fact]
    public void EveryLabelHasTheSameInkSoItNeverFlipsBetweenTiers()
    {
        Assert.Single(Styles.Select(s => s.Text).Distinct());
    }
}
