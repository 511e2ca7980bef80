using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The game's one hammer, wherever it stands (the HUD's button, the hammer mode, the
/// out-of-moves popup): the hammer glyph in the text colour on the hammer's orange disc.
/// </summary>
public static class HammerIcon
{
    public const string Glyph = "hammer";

    /// <summary>How much of the disc's width the glyph takes.</summary>
    public const float GlyphShare = 0.52f;

    public static Color Disc => ScreenLook.HammerButton;

    public static Color DiscBottom => Color.Lerp(Disc, Color.Black, 0.25f);

    public static Color Ink => Theme.Text;

    /// <summary>A hammer of <paramref name="diameter"/> units at a position in its parent.</summary>
    public static Element Create(Element parent, string name, float diameter, Vector2 position)
    {
        var e = UiFactory.Node(parent, name, new Vector2(diameter), position);
        Dress(e, e.AddComponent<Image>());
        return e;
    }

    /// <summary>Makes <paramref name="face"/>, the image of the square element, the disc, and adds the glyph over it.</summary>
    public static void Dress(Element e, Image face)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(face);
        face.Sprite = null;
        face.Shape = ImageShape.Ellipse;
        face.Color = Disc;
        face.GradientBottom = DiscBottom;
        face.RaycastTarget = false;
        UiFactory.Icon(e, "Icon", Glyph, e.SizeDelta * GlyphShare, Ink);
    }
}
