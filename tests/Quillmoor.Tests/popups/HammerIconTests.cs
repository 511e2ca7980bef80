using Fernhollow;
using Platform.UI;
using Quillmoor.Tests.GameScreen;

namespace Quillmoor.Tests.Popups;

/// <summary>The hammer looks the same wherever the player meets it.</summary>
public sealed class HammerIconTests
{
    [Theory]
    [InlineData("HammerButton")]
    [InlineData("Hammer")]
    [InlineData("HammerIcon")]
    public void EveryHammerIsTheSameGlyphInTheSameColoursOnTheSameDisc(string name)
    {
        using var rig = new GameRig();

        // popups are built when first asked for: the out-of-moves one holds the last hammer
        Assert.NotNull(PopupManager.Instance!.GetPopupById(PopupIds.OutMoves));
        var hammer = rig.Named(name);

        var disc = hammer.GetComponent<Image>()!;
        Assert.Equal(ImageShape.Ellipse, disc.Shape);
        Assert.Equal(HammerIcon.Disc, disc.Color);
        Assert.Equal(HammerIcon.DiscBottom, disc.GradientBottom);
        Assert.Null(disc.Sprite);

        var glyph = hammer.Find("Icon")!.GetComponent<Image>()!;
        Assert.Equal(HammerIcon.Glyph, glyph.Sprite?.Name);
        Assert.Equal(HammerIcon.Ink, glyph.Color);
        Assert.Equal(HammerIcon.GlyphShare, glyph.Element.SizeDelta.X / hammer.SizeDelta.X, 3);
    }
}
