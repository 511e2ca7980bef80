using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>The HUD's recurring pieces: round glyph buttons with depth, price tags and pills.</summary>
internal static class HudParts
{
    /// <summary>A round button with a shaded face, a soft ring and a white glyph.</summary>
    public static Button GlyphButton(Element parent, string name, string glyph, float diameter, Color face, Vector2 position)
    {
        var e = UiFactory.Node(parent, name, new Vector2(diameter), position);
        var image = e.AddComponent<Image>();
        image.Shape = ImageShape.Ellipse;
        image.Color = face;
        image.GradientBottom = Color.Lerp(face, Color.Black, 0.25f);
        var button = e.AddComponent<Button>();
        var ring = UiFactory.Node(e, "Ring", new Vector2(diameter));
        var edge = ring.AddComponent<Image>();
        edge.Shape = ImageShape.Ellipse;
        edge.OutlineWidth = 4f;
        edge.Color = Color.White with { A = 0.22f };
        edge.RaycastTarget = false;
        UiFactory.Icon(e, "Icon", glyph, new Vector2(diameter * 0.52f), Theme.Text);
        return button;
    }

    /// <summary>A flat round button for the top bar: a faint disc and a glyph.</summary>
    public static Button BarButton(Element parent, string name, string glyph, Vector2 position)
    {
        var e = UiFactory.Node(parent, name, new Vector2(100f), position);
        var disc = e.AddComponent<Image>();
        disc.Shape = ImageShape.Ellipse;
        disc.Color = ScreenLook.Pill;
        var button = e.AddComponent<Button>();
        UiFactory.Icon(e, "Icon", glyph, new Vector2(56f), Theme.Text);
        return button;
    }

    /// <summary>A dark pill under a power-up with a diamond and the price; returns the price label.</summary>
    public static Label PriceTag(Element parent, string name, Vector2 position)
    {
        var tag = UiFactory.Panel(parent, name, new Vector2(150f, 58f), ScreenLook.PriceTag, 29f, position);
        tag.RaycastTarget = false;
        UiFactory.Icon(tag.Element, "Diamond", "diamond", new Vector2(38f), Theme.Diamond, new Vector2(-44f, 0f));
        var cost = UiFactory.Text(tag.Element, "Cost", "0", 40f, new Vector2(96f, 54f), new Vector2(18f, 0f), Theme.Text);
        cost.Bold = true;
        cost.WordWrap = false;
        cost.ShrinkToFit = true;
        return cost;
    }

    /// <summary>A rounded pill with a faint edge.</summary>
    public static Image Pill(Element parent, string name, Vector2 size, Vector2 position, Color color)
    {
        var pill = UiFactory.Panel(parent, name, size, color, size.Y / 2f, position);
        var edge = UiFactory.Panel(pill.Element, "Edge", size, ScreenLook.PillEdge, size.Y / 2f);
        edge.OutlineWidth = 3f;
        edge.RaycastTarget = false;
        return pill;
    }
}
