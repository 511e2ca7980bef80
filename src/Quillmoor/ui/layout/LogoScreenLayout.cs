/*
 * Adds the start-up screen's elements to the given parent and attaches the components that animate
 * them, keeping no state and returning nothing. Build turns canvas points into offsets from the
 * parent's centre through Place.At, so the parent has to be full-screen. It calls Tile for the two
 * block faces, which take their colours from the style table and their number from the power.
 */
using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Builds the start-up screen: the game's name swinging gently under a slowly turning light,
/// and two blocks that keep changing places while the start-up tasks run.
/// </summary>
public static class LogoScreenLayout
{
    public const string Title = "Quillmoor";

    public static void Build(Element screen, BlockStyle[] blockStyles)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(blockStyles);
        // Shares the title's centre, (0, 220) after Place.At, and is added before it so that the
        // title is drawn on top.
        var light = UiFactory.Icon(screen, "Light", "star", new Vector2(1250f), Theme.Gold with { A = 0.06f }, Place.At(540f, 1180f));
        light.Element.AddComponent<LightRotation>();

        var title = UiFactory.Node(screen, "Title", new Vector2(980f, 220f), Place.At(540f, 1180f));
        var name = title.AddComponent<Label>();
        name.Text = Title;
        name.FontSize = 150f;
        name.Bold = true;
        name.Color = Theme.Text;
        name.WordWrap = false;
        var swing = title.AddComponent<LabelSwingAnimation>();
        swing.start = -3;
        swing.finish = 3;

        var tagline = UiFactory.Text(screen, "Tagline", "drop · match · merge", 46f, new Vector2(900f, 70f), Place.At(540f, 1030f), Theme.TextMuted);
        tagline.WordWrap = false;

        var shine = UiFactory.Icon(screen, "Shine", "star", new Vector2(90f), Theme.Gold, Place.At(905f, 1290f));
        shine.Element.AddComponent<ShiningAnimation>();

        var pair = UiFactory.Node(screen, "Blocks", new Vector2(360f, 170f), Place.At(540f, 760f));
        // Offsets here are from the pair's centre: faces 150 wide at ±92 leave a gap of 34.
        Tile(pair, "Left", blockStyles, 1, new Vector2(-92f, 0f));
        Tile(pair, "Right", blockStyles, 2, new Vector2(92f, 0f));
        pair.AddComponent<BlocksAnimation>();

        UiFactory.Text(screen, "Loading", "Loading…", 40f, new Vector2(600f, 60f), Place.At(540f, 560f), Theme.TextMuted);
    }

    /// <summary>A block face like the board's, for the power's style (or a neutral one if the table is short).</summary>
    private static void Tile(Element parent, string name, BlockStyle[] blockStyles, int power, Vector2 position)
    {
        // Powers start at 1 and the table at 0, so power 2 reads entry 1; a one-entry table gives
        // null and the theme colours instead. A power of 0 would index -1 and throw.
        var style = power <= blockStyles.Length ? blockStyles[power - 1] : null;
        var tile = style?.tileColor ?? Theme.Secondary;
        var face = UiFactory.Panel(parent, name, new Vector2(150f), tile, 28f, position);
        face.GradientBottom = Color.Lerp(tile, Color.Black, 0.22f);
        face.RaycastTarget = false;
        // Two raised to the power, so 1 shows "2" and 2 shows "4".
        var number = Math.ScaleB(1.0, power).ToString(System.Globalization.CultureInfo.InvariantCulture);
        UiFactory.Text(face.Element, "Text", number, 64f, new Vector2(140f), default, style?.textColor ?? Theme.Text).Bold = true;
    }
}
