using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Builds the board's elements and wires its components the way a scene would: the board panel
/// with its frame, column bands, block container, next-block slots and hammer, and the block,
/// cell, band and particle templates. Blocks enter at the bottom row, so the next-block slots sit
/// under the board, where the drop comes from.
/// </summary>
public static class BoardLayout
{
    /// <summary>The board rectangle: 5 × 7 cells of 150 units.</summary>
    public static readonly Vector2 BoardSize = new(750f, 1050f);

    /// <summary>Offset of the board's centre from its parent's centre; on the 1080 × 1920 canvas the grid starts at (165, 300).</summary>
    public static readonly Vector2 BoardPosition = new(0f, -135f);

    /// <summary>Where the next block waits, from the board's centre: just under the board.</summary>
    public static readonly Vector2 NextBlockPosition = new(0f, -(BoardSize.Y / 2f) - 160f);

    /// <summary>The block after it, smaller, beside it.</summary>
    public static readonly Vector2 Next2BlockPosition = NextBlockPosition + new Vector2(134f, -22f);

    public const int CellIndent = 12;

    private const float PanelMargin = 18f;
    private const float RimWidth = 3f;

    /// <summary>The room a block's number keeps from the face's edges, across and up and down.</summary>
    internal const float BlockLabelPadding = 36f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the board under <paramref name="parent"/> with the authored style table; input starts off.</summary>
    public static Board Build(Element parent, BlockStyle[] blockStyles)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(blockStyles);
        var root = new Element("Board") { Anchor = Centre, Pivot = Centre, SizeDelta = BoardSize, AnchoredPosition = BoardPosition };

        // a soft shelf across the whole width; the board sizes it when the game starts
        AddImage(Point(root, "Frame"), ScreenLook.Shelf);
        BoardPanel(root);
        var columns = Point(root, "BackgroundColumns").AddComponent<BackgroundColumns>();
        columns.columnBandTemplate = ColumnBandTemplate();
        var feedbackBack = Point(root, "FeedbackBehind");
        var container = Point(root, "BlocksGrid");
        var blocksGrid = container.AddComponent<BlocksGrid>();
        blocksGrid.cellBackgroundTemplate = CellBackgroundTemplate();
        Point(container, "BackContainer");

        var pad = Point(root, "NextPad");
        pad.SizeDelta = new Vector2(330f, 188f);
        pad.AnchoredPosition = NextBlockPosition + new Vector2(62f, 0f);
        var padImage = AddImage(pad, ScreenLook.NextPad);
        padImage.Shape = ImageShape.RoundedRectangle;
        padImage.CornerRadius = 44f;
        Point(root, "NextBlockContainer").AnchoredPosition = NextBlockPosition;
        var next2 = Point(root, "Next2BlockContainer");
        next2.AnchoredPosition = Next2BlockPosition;

        var hammer = Point(root, "Hammer");
        hammer.SizeDelta = new Vector2(120f, 120f);
        hammer.AnchoredPosition = NextBlockPosition;
        var head = AddImage(hammer, ScreenLook.HammerHead);
        head.Sprite = Sprite.Glyph("hammer");
        hammer.AddComponent<HammerAnimation>();
        hammer.SetActive(false);

        var feedback = Point(root, "Feedback").AddComponent<MergeFeedback>();
        feedback.back = feedbackBack;
        feedback.front = feedback.Element;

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
        board.feedback = feedback;

        root.SetParent(parent);
        return board;
    }

    /// <summary>The framed well the grid sits in: an outer panel with a bevel, a darker inner well and a faint rim.</summary>
    private static void BoardPanel(Element root)
    {
        var panel = Point(root, "BoardPanel");
        panel.SizeDelta = BoardSize + new Vector2(2f * PanelMargin);
        var outer = AddImage(panel, ScreenLook.BoardPanelTop);
        outer.Shape = ImageShape.RoundedRectangle;
        outer.CornerRadius = 44f;
        outer.GradientBottom = ScreenLook.BoardPanelBottom;

        var well = Point(panel, "Well");
        well.SizeDelta = BoardSize + new Vector2(6f);
        var inner = AddImage(well, ScreenLook.BoardInnerTop);
        inner.Shape = ImageShape.RoundedRectangle;
        inner.CornerRadius = 32f;
        inner.GradientBottom = ScreenLook.BoardInnerBottom;

        var rim = Point(panel, "Rim");
        rim.SizeDelta = panel.SizeDelta;
        var edge = AddImage(rim, ScreenLook.BoardRim);
        edge.Shape = ImageShape.RoundedRectangle;
        edge.CornerRadius = 44f;
        edge.OutlineWidth = RimWidth;
    }

    /// <summary>
    /// The block: a rounded face with a gentle top-to-bottom shade, a gloss over its upper half,
    /// its bold label, the flight streak "Merge", the settle trail "Trail" and the swap frame.
    /// Popups show their blocks with it too, so a block looks the same wherever it is.
    /// </summary>
    internal static Element BlockTemplate()
    {
        var e = new Element("Block") { Anchor = Centre, Pivot = Centre };
        var face = AddImage(e, Color.White);
        face.Shape = ImageShape.RoundedRectangle;
        face.CornerRadius = ScreenLook.BlockRadius;
        var block = e.AddComponent<Block>();

        var trail = Point(e, "Trail");
        trail.AnchorMin = new Vector2(0.5f, 0f);
        trail.AnchorMax = new Vector2(0.5f, 0f);
        trail.Pivot = new Vector2(0.5f, 1f);
        AddImage(trail, Color.White).Shape = ImageShape.RoundedRectangle;
        trail.SetActive(false);

        var gloss = new Element(Block.GlossName) { AnchorMin = new Vector2(0f, 0.5f), AnchorMax = Vector2.One, SizeDelta = new Vector2(-14f, -10f), AnchoredPosition = new Vector2(0f, -2f) };
        gloss.SetParent(e);
        var shine = AddImage(gloss, ScreenLook.BlockGloss);
        shine.Shape = ImageShape.RoundedRectangle;
        shine.CornerRadius = ScreenLook.BlockRadius - 6f;
        shine.GradientBottom = ScreenLook.BlockGloss with { A = 0f };

        // the flight streak: its own bar stays undrawn; a tail of fading steps runs behind the
        // flying block along the streak's length (the flight is its +x), and the head is the
        // block itself with its number, kept upright whatever way the streak points
        var streak = Point(e, "Merge");
        var streakImage = AddImage(streak, Color.White);
        streakImage.Shape = ImageShape.RoundedRectangle;
        streakImage.CornerRadius = ScreenLook.BlockRadius;
        streakImage.Enabled = false;
        for (var k = 0; k < Block.TailSteps; k++)
        {
            // step 0 is the far end of the tail: the faintest and thinnest
            var step = new Element(Block.TailStepName + k.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                AnchorMin = new Vector2(k * 0.5f / Block.TailSteps, 0.5f - (0.3f + (0.04f * k))),
                AnchorMax = new Vector2((k + 2.4f) * 0.5f / Block.TailSteps, 0.5f + (0.3f + (0.04f * k))),
            };
            step.SetParent(streak);
            var look = AddImage(step, Color.White);
            look.Shape = ImageShape.RoundedRectangle;
            look.CornerRadius = ScreenLook.BlockRadius;
        }

        var head = Point(streak, Block.HeadName);
        var headFace = AddImage(head, Color.White);
        headFace.Shape = ImageShape.RoundedRectangle;
        headFace.CornerRadius = ScreenLook.BlockRadius;
        var headText = head.AddChild("Text").Stretch();
        headText.SizeDelta = new Vector2(-BlockLabelPadding, -BlockLabelPadding);
        var headLabel = headText.AddComponent<Label>();
        headLabel.Bold = true;
        headLabel.WordWrap = false;
        headLabel.ShrinkToFit = true;
        streak.SetActive(false);

        var text = e.AddChild("Text").Stretch();
        text.SizeDelta = new Vector2(-BlockLabelPadding, -BlockLabelPadding);
        var label = text.AddComponent<Label>();
        label.Bold = true;
        label.WordWrap = false;
        label.ShrinkToFit = true;

        var selection = Point(e, "Selection");
        var frame = AddImage(selection, ScreenLook.Selection);
        frame.Shape = ImageShape.RoundedRectangle;
        frame.CornerRadius = ScreenLook.BlockRadius + 8f;
        frame.OutlineWidth = 7f;
        selection.SetActive(false);

        block.frameAnimation = selection;
        block.infinitySprite = Sprite.Glyph("infinity");
        return e;
    }

    private static Element CellBackgroundTemplate()
    {
        var e = new Element("CellBackground") { Anchor = Centre, Pivot = Centre };
        var socket = AddImage(e, ScreenLook.CellSocket);
        socket.Shape = ImageShape.RoundedRectangle;
        socket.CornerRadius = ScreenLook.BlockRadius;
        return e;
    }

    private static Element ColumnBandTemplate()
    {
        var e = new Element("ColumnBand") { Anchor = Centre, Pivot = Vector2.Zero };
        var band = AddImage(e, ScreenLook.ColumnBand);
        band.Shape = ImageShape.RoundedRectangle;
        band.CornerRadius = 30f;
        return e;
    }

    private static Element ParticleTemplate()
    {
        var e = new Element("Particle") { Anchor = Centre, Pivot = Centre, SizeDelta = new Vector2(20f, 20f) };
        AddImage(e, ScreenLook.Spark).Shape = ImageShape.Ellipse;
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
