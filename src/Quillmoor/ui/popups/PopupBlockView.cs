using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// A block for a popup, made of the same parts as the board's own block (face, label, flight
/// streak, settle trail and swap frame) so that <see cref="Block.Setup"/> draws it exactly as on
/// the board. It is built at the board's block size and scaled, so its label keeps the board's
/// proportions at any size.
/// </summary>
internal static class PopupBlockView
{
    /// <summary>A board cell of 150 less the cell indent and the two units the board takes off.</summary>
    public const float BoardBlockSide = 150f - BoardLayout.CellIndent - 2f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A block view <paramref name="side"/> units across, centred at <paramref name="position"/> in its parent.</summary>
    public static Block Create(Element parent, string name, float side, Vector2 position = default)
    {
        var e = new Element(name)
        {
            Anchor = Centre,
            Pivot = Centre,
            SizeDelta = new Vector2(BoardBlockSide, BoardBlockSide),
            AnchoredPosition = position,
            LocalScale = new Vector2(side / BoardBlockSide),
        };
        var face = Picture(e, Color.White);
        face.Shape = ImageShape.RoundedRectangle;
        face.CornerRadius = 20f;
        var block = e.AddComponent<Block>();
        block.labelFormatter = ScoresHelper.GetBlockLabel;
        block.infinitySprite = Sprite.Glyph("infinity");

        var trail = Point(e, "Trail");
        trail.AnchorMin = new Vector2(0.5f, 0f);
        trail.AnchorMax = new Vector2(0.5f, 0f);
        trail.Pivot = new Vector2(0.5f, 1f);
        Picture(trail, Color.White);
        trail.SetActive(false);

        var streak = Point(e, "Merge");
        Picture(streak, Color.White).Shape = ImageShape.RoundedRectangle;
        streak.SetActive(false);

        var text = e.AddChild("Text").Stretch();
        text.AddComponent<Label>().Bold = true;

        var selection = Point(e, "Selection");
        var frame = Picture(selection, Color.White);
        frame.Shape = ImageShape.RoundedRectangle;
        frame.OutlineWidth = 6f;
        selection.SetActive(false);
        block.frameAnimation = selection;

        e.SetParent(parent);
        return block;
    }

    /// <summary>
    /// Shows the style's block; a missing style leaves the view as it is. A board block never
    /// leaves the top power once it has it, but a popup's view is shown again with any power,
    /// so the top power's face is put back to a plain one with its label first.
    /// </summary>
    public static void Show(Block block, BlockStyle? style)
    {
        if (style is null)
        {
            return;
        }

        if (block.GetComponent<Image>() is { } face)
        {
            face.Sprite = null;
        }

        block.Element.Find("Text")?.SetActive(true);
        block.Setup(style.powerNumber, style.tileColor, style.textColor);
    }

    private static Element Point(Element parent, string name)
    {
        var e = parent.AddChild(name);
        e.Anchor = Centre;
        e.Pivot = Centre;
        return e;
    }

    private static Image Picture(Element e, Color color)
    {
        var image = e.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
