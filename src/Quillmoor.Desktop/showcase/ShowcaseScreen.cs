/*
 * Lays out one fixed demo screen in code, in a space 1080 units wide, and hands back its root
 * element. Build makes the root and its backdrop, then calls one builder per section, passing the
 * y value from which that section works out its own positions. The builders share no state beyond
 * the constants and the Eases list; they place parts with the static helpers of ShowcaseParts, by
 * centre point and size. Movement and input come from components they attach and fill in
 * (EaseTrack, LoopingSequence, FillMeter, TapCounter), so nothing here runs again after Build
 * returns.
 */
using Platform.Tweening;
using Platform.UI;
using static Quillmoor.Desktop.Showcase.ShowcaseParts;

namespace Quillmoor.Desktop.Showcase;

/// <summary>
/// What the window shows until the game's own screens exist: a tile per ease, a looping
/// sequence, radial and straight fills, text at several sizes, the vector glyphs and a button,
/// so that drawing, time and input can be seen working at a glance.
/// </summary>
internal static class ShowcaseScreen
{
    private const float Width = 1080f;
    private const float Left = 60f;

    /// <summary>
    /// One row is built per entry, and row i takes its colour from ShowcasePalette.Rows[i], so the
    /// palette needs at least as many colours as this list has eases. A longer list also pushes the
    /// last row towards the sections that start at 975.
    /// </summary>
    private static readonly Ease[] Eases =
        [Ease.Linear, Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, Ease.OutQuint, Ease.InBack, Ease.OutBack, Ease.InOutBounce];

    /// <summary>Builds the screen detached, then puts it on the canvas.</summary>
    public static Element Build(Element canvas)
    {
        var screen = new Element("Showcase").Stretch();
        var sky = screen.AddChild("Sky").Stretch().AddComponent<Image>();
        sky.Color = ShowcasePalette.SkyTop;
        sky.GradientBottom = ShowcasePalette.SkyBottom;
        // The backdrop covers the whole screen, so it is kept from counting as a pointer hit.
        sky.RaycastTarget = false;

        Text(screen, "Title", Width / 2f, 1805f, 1000f, 130f, "Quillmoor", 104f, ShowcasePalette.Text);
        Text(screen, "Subtitle", Width / 2f, 1728f, 1000f, 50f, "drawing · time · input", 36f, ShowcasePalette.Muted);

        BuildEases(screen, 1660f);
        BuildSequence(screen, 975f);
        BuildFills(screen, 975f);
        BuildText(screen, 585f);
        BuildGlyphs(screen, 236f);
        BuildButton(screen, 108f);

        // Attached last, once each component has the references it works with; an EaseTrack, for
        // instance, already has its Tile and both ends.
        screen.SetParent(canvas);
        return screen;
    }

    /// <summary>
    /// Positions are centres, so adding 230, half the width of 460, makes x the left edge of the
    /// text.
    /// </summary>
    private static void Header(Element parent, string name, float x, float y, string text) =>
        Text(parent, name, x + 230f, y, 460f, 56f, text, 42f, ShowcasePalette.Accent, TextAlignment.MiddleLeft);

    private static void BuildEases(Element screen, float top)
    {
        Header(screen, "EasesHeader", Left, top, "Eases");
        const float trackFrom = 440f;
        const float trackTo = 950f;
        for (var i = 0; i < Eases.Length; i++)
        {
            // Rows are 66 apart and 60 high, which leaves a gap of 6. With top at 1660 the first
            // row is at 1594 and the eighth at 1594 - 7 * 66 = 1132.
            var y = top - 66f - (i * 66f);
            var ease = Eases[i];
            var row = Place(screen, "Ease" + ease, Width / 2f, y, Width, 60f);
            Text(row, "Name", Left + 150f, 30f, 300f, 60f, ease.ToString(), 34f, ShowcasePalette.Text, TextAlignment.MiddleLeft);
            // The track runs past both end positions by half a tile and a little more: it is 950 -
            // 440 + 56 = 566 wide around 695, so it spans 412 to 978, while the 54 wide tile
            // reaches from 413 to 977.
            Shape(row, "Track", (trackFrom + trackTo) / 2f, 30f, trackTo - trackFrom + 56f, 12f, ShowcasePalette.Track, radius: 6f);
            var tile = Shape(row, "Tile", trackFrom, 30f, 54f, 54f, ShowcasePalette.Rows[i], radius: 14f);
            tile.GradientBottom = Color.Lerp(ShowcasePalette.Rows[i], Color.Black, 0.18f);
            var track = row.AddComponent<EaseTrack>();
            track.Ease = ease;
            track.Tile = tile.Element;
            track.From = trackFrom;
            track.To = trackTo;
        }
    }

    private static void BuildSequence(Element screen, float top)
    {
        Header(screen, "SequenceHeader", Left, top, "Sequence");
        // Spans 60 to 530. The fills panel spans 550 to 1020, so the two leave 20 between them and
        // keep the same side margins as the rest of the screen.
        var panel = Shape(screen, "SequencePanel", 295f, top - 185f, 470f, 280f, ShowcasePalette.Panel, radius: 32f).Element;
        var stripes = new StripeTexture();
        var block = Shape(panel, "Block", 235f, 155f, 120f, 120f, ShowcasePalette.Rows[1], radius: 24f);
        // The sprite draws from the texture that the sequence gets below as Stripes. Both must
        // come from the same StripeTexture, or a Shift would redraw stripes that the block does
        // not show.
        block.Sprite = new Sprite(stripes.Texture);
        var value = Text(block.Element, "Value", 60f, 60f, 104f, 80f, "2", 64f, ShowcasePalette.Text);
        // With wrapping off, a number too wide for the 104 unit box is drawn smaller instead of
        // being broken over two lines.
        value.ShrinkToFit = true;
        value.WordWrap = false;
        var demo = panel.AddComponent<LoopingSequence>();
        demo.Block = block;
        demo.Value = value;
        demo.Stripes = stripes;
        demo.Counter = Text(panel, "Loops", 235f, 34f, 440f, 44f, "0 loops", 28f, ShowcasePalette.Muted);
    }

    private static void BuildFills(Element screen, float top)
    {
        Header(screen, "FillsHeader", 560f, top, "Fills");
        var panel = Shape(screen, "FillsPanel", 785f, top - 185f, 470f, 280f, ShowcasePalette.Panel, radius: 32f).Element;
        var meter = panel.AddComponent<FillMeter>();

        // The outline width turns the ellipse into a ring 24 thick. The back shapes are not added
        // to the meter, so they stay whole behind the parts that fill.
        Shape(panel, "RingBack", 130f, 140f, 210f, 210f, ShowcasePalette.Track, ImageShape.Ellipse).OutlineWidth = 24f;
        var ring = Shape(panel, "Ring", 130f, 140f, 210f, 210f, ShowcasePalette.Rows[5], ImageShape.Ellipse);
        ring.OutlineWidth = 24f;
        ring.FillMethod = FillMethod.Radial360;
        meter.Add(ring);
        meter.Percent = Text(panel, "Percent", 130f, 140f, 150f, 80f, "0", 56f, ShowcasePalette.Text);

        Shape(panel, "BarBack", 340f, 218f, 190f, 30f, ShowcasePalette.Track, radius: 15f);
        var bar = Shape(panel, "Bar", 340f, 218f, 190f, 30f, ShowcasePalette.Rows[3], radius: 15f);
        bar.FillMethod = FillMethod.Horizontal;
        meter.Add(bar);

        Shape(panel, "ColumnBack", 290f, 100f, 34f, 150f, ShowcasePalette.Track, radius: 17f);
        var column = Shape(panel, "Column", 290f, 100f, 34f, 150f, ShowcasePalette.Rows[6], radius: 17f);
        column.FillMethod = FillMethod.Vertical;
        meter.Add(column);

        // Without an outline the radial fill shows as a solid slice, and it turns the opposite way
        // to the ring.
        var pie = Shape(panel, "Pie", 385f, 100f, 110f, 110f, ShowcasePalette.Rows[8], ImageShape.Ellipse);
        pie.FillMethod = FillMethod.Radial360;
        pie.FillClockwise = false;
        meter.Add(pie);
    }

    private static void BuildText(Element screen, float top)
    {
        Header(screen, "TextHeader", Left, top, "Text");
        const float width = Width - (2f * Left);
        var x = Width / 2f;
        Text(screen, "Text24", x, top - 50f, width, 34f, "24 — Merge equal blocks to reach bigger numbers.", 24f, ShowcasePalette.Muted, TextAlignment.MiddleLeft);
        Text(screen, "Text36", x, top - 98f, width, 48f, "36 — Drop, merge, repeat!", 36f, ShowcasePalette.Text, TextAlignment.MiddleLeft);
        Text(screen, "Text56", x, top - 162f, width, 70f, "56 — Score 1,048,576", 56f, ShowcasePalette.Text, TextAlignment.MiddleLeft);
        Text(screen, "TextRich", x, top - 250f, width, 100f, "<size=88>2</size><size=56>048</size> rich <size=30>sizes</size>", 88f, ShowcasePalette.Accent, TextAlignment.MiddleLeft);
    }

    private static void BuildGlyphs(Element screen, float y)
    {
        string[] names =
        [
            "diamond", "hammer", "swap", "return", "star", "lock", "sound_on", "sound_off", "close",
            "play", "trophy", "settings", "gift", "person", "video", "check", "cart", "infinity",
        ];
        // The divisor must match the number of names. Each of the 18 glyphs gets 960 / 18 = 53.3
        // units and sits in the middle of its cell, the first at about 86.7 and the last at about
        // 993.3.
        const float step = (Width - (2f * Left)) / 18f;
        for (var i = 0; i < names.Length; i++)
        {
            // Even positions use the text colour and odd ones step through the palette: i = 1
            // takes Rows[0], i = 3 takes Rows[1]. The remainder keeps the index in range if names
            // outgrow the palette.
            Glyph(screen, names[i], Left + (step / 2f) + (i * step), y, 46f, i % 2 == 0 ? ShowcasePalette.Text : ShowcasePalette.Rows[(i / 2) % ShowcasePalette.Rows.Length]);
        }
    }

    private static void BuildButton(Element screen, float y)
    {
        // A radius of 62 is half the height, which makes the ends full half circles.
        var button = Shape(screen, "TapButton", Width / 2f, y, 480f, 124f, ShowcasePalette.Button, radius: 62f);
        button.GradientBottom = ShowcasePalette.ButtonBottom;
        // Added before TapCounter, which looks for a Button on the same element in its Awake and
        // would count nothing without one.
        button.Element.AddComponent<Button>();
        var caption = Text(button.Element, "Caption", 240f, 62f, 440f, 100f, "Tap me", 44f, ShowcasePalette.Text);
        button.Element.AddComponent<TapCounter>().Caption = caption;
    }
}
