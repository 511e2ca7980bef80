namespace Quillmoor.Tests.Content;

/// <summary>
/// Every power a game reaches in practice (up to 20, a value of about a million) may share the
/// board with every other one over a game, so each pair of their tiles, not just neighbours,
/// must be told apart at a glance.
/// </summary>
public class BlockStyleDistanceTests
{
    private const int CommonPowers = 20;

    // OKLab distance: about 0.02 is just noticeable side by side; five times that is a
    // difference seen at a glance, across the board and in a popup
    private const double AtAGlance = 0.10;

    [Fact]
    public void EveryTwoPowersUpTo20HaveTilesToldApartAtAGlance()
    {
        var styles = GameContent.Shipped.LoadBlockStyles();
        var close = new List<string>();
        for (var p = 1; p <= CommonPowers; p++)
        {
            for (var q = p + 1; q <= CommonPowers; q++)
            {
                var d = ColorMath.Distance(styles[p - 1].Tile, styles[q - 1].Tile);
                if (d < AtAGlance)
                {
                    close.Add($"{1 << p} and {1 << q}: {d:F3}");
                }
            }
        }

        Assert.Empty(close);
    }
}
