using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Builds the board's elements and wires its components the way a scene would: the board rectangle
/// with its frame, column bands, block container, next-block slots and hammer, and the block,
/// cell, band and particle templates. The look is plain shapes; the game screen dresses it.
/// </summary>
public static class BoardLayout
{
    /// <summary>The board rectangle: 5 × 7 cells of 150 units.</summary>
    public static readonly Vector2 BoardSize = new(750f, 1050f);

    /// <summary>Offset of the board's centre from its parent's centre; on the 1080 × 1920 canvas the grid starts at (165, 300).</summary>
    public static readonly Vector2 BoardPosition = new(0f, -135f);

    public const int CellIndent = 12;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the board under <paramref name="parent"/> with the authored style table; input starts off.</summary>
    public static Board Build(Element parent, BlockStyle[] blockStyles)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(blockStyles);
        var root = new Element("Board") { Anchor = Centre, Pivot = Centre, SizeDelta = BoardSize, AnchoredPosition = BoardPosition };

        AddImage(Point(root, "Frame"), Color.FromBytes(40, 36, 60));
        var columns = Point(root, "BackgroundColumns").AddComponent<BackgroundColumns>();
        columns.columnBandTemplate = ColumnBandTemplate();
        var container = Point(root, "BlocksGrid");
        var blocksGrid = container.AddComponent<BlocksGrid>();
        blocksGrid.cellBackgroundTemplate = CellBackgroundTemplate();
        Point(container, "BackContainer");

        var halfHeight = BoardSize.Y / 2f;
        Point(root, "NextBlockContainer").AnchoredPosition = new Vector2(-40f, halfHeight + 130f);
        var next2 = Point(root, "Next2BlockContainer");
        next2.AnchoredPosition = new Vector2(100f, halfHeight + 130f);

        var hammer = Point(root, "Hammer");
        hammer.SizeDelta = new Vector2(120f, 120f);
        hammer.AnchoredPosition = new Vector2((BoardSize.X / 2f) - 60f, halfHeight + 130f);
        AddImage(hammer, Color.FromBytes(200, 200, 210)).Shape = ImageShape.RoundedRectangle;
        hammer.AddComponent<HammerAnimation>();
        hammer.SetActive(false);

        var input = root.AddComponent<BoardInputHandler>();
        input.Enabled = false;
        var board = root.AddComponent<Board>();
        board.rows = 7;
        board.columns = 5;
        board.cellIndent = CellIndent;
        board.blockTemplate = BlockTemplate();
        board.particleTemplate = ParticleTemplate();
        board.blockStyles = blockStyles;
        board.next2BlockContainer = next2;
        board.inputHandler = input;

        root.SetParent(parent);
        return board;
    }

    /// <summary>The block: a rounded face with its label, the flight streak "Merge", the settle trail "Trail" and the swap frame.</summary>
    private static Element BlockTemplate()
    {
        var e = new Element("Block") { Anchor = Centre, Pivot = Centre };
        var face = AddImage(e, Color.White);
        face.Shape = ImageShape.RoundedRectangle;
        face.CornerRadius = 20f;
        var block = e.AddComponent<Block>();

        var trail = Point(e, "Trail");
        trail.AnchorMin = new Vector2(0.5f, 0f);
        trail.AnchorMax = new Vector2(0.5f, 0f);
        trail.Pivot = new Vector2(0.5f, 1f);
        AddImage(trail, Color.White);
        trail.SetActive(false);

        var streak = Point(e, "Merge");
        AddImage(streak, Color.White).Shape = ImageShape.RoundedRectangle;
        streak.SetActive(false);

        var text = e.AddChild("Text").Stretch();
        text.AddComponent<Label>().Bold = true;

        var selection = Point(e, "Selection");
        var frame = AddImage(selection, Color.White);
        frame.Shape = ImageShape.RoundedRectangle;
        frame.OutlineWidth = 6f;
        selection.SetActive(false);

        block.frameAnimation = selection;
        block.infinitySprite = Sprite.Glyph("infinity");
        return e;
    }

    private static Element CellBackgroundTemplate()
    {
        var e = new Element("CellBackground") { Anchor = Centre, Pivot = Centre };
        AddImage(e, Color.FromBytes(255, 255, 255, 20)).Shape = ImageShape.RoundedRectangle;
        return e;
    }

    private static Element ColumnBandTemplate()
    {
        var e = new Element("ColumnBand") { Anchor = Centre, Pivot = Vector2.Zero };
        AddImage(e, Color.FromBytes(255, 255, 255, 10));
        return e;
    }

    private static Element ParticleTemplate()
    {
        var e = new Element("Particle") { Anchor = Centre, Pivot = Centre, SizeDelta = new Vector2(18f, 18f) };
        AddImage(e, Color.White);
        return e;
    }

    /// <summary>A child with no size of its own, centred on its parent, so its frame is its parent's pivot.</summary>
    private static Element Point(Element parent, string name)
    {
        var e = parent.AddChild(name);
        e.Anchor = Centre;
        e.Pivot = Centre;
        return e;
    }

    private static Image AddImage(Element e, Color color)
    {
        var image = e.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
