using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Small builders for the pieces every layout is made of: panels, labels, glyph icons and
/// buttons, in the game's one visual language. They only create elements; behaviour is wired
/// by the layouts.
/// </summary>
public static class UiFactory
{
    /// <summary>An element with a centred anchor at a position in its parent.</summary>
    public static Element Node(Element parent, string name, Vector2 size, Vector2 position = default)
    {
        var e = new Element(name) { SizeDelta = size, AnchoredPosition = position };
        e.SetParent(parent);
        return e;
    }

    /// <summary>A filled rounded panel (radius 0 draws a plain rectangle).</summary>
    public static Image Panel(Element parent, string name, Vector2 size, Color color, float radius = Theme.CardRadius, Vector2 position = default)
    {
        var e = Node(parent, name, size, position);
        var image = e.AddComponent<Image>();
        image.Color = color;
        image.Shape = radius > 0f ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A panel that covers its whole parent.</summary>
    public static Image Fill(Element parent, string name, Color color)
    {
        var e = new Element(name).Stretch();
        e.SetParent(parent);
        var image = e.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A dimmed full-screen backdrop that catches the pointer, so nothing under it is touched.</summary>
    public static Image Backdrop(Element parent) => Fill(parent, "Backdrop", Theme.Backdrop);

    /// <summary>The rounded card a popup sits on, with a soft shadow under it.</summary>
    public static Element Card(Element parent, string name, Vector2 size, Vector2 position = default)
    {
        var shadow = Panel(parent, name + "Shadow", size, Theme.Shadow, Theme.CardRadius, position + new Vector2(0f, -14f));
        shadow.RaycastTarget = false;
        var card = Panel(parent, name, size, Theme.Card, Theme.CardRadius, position);
        var edge = Panel(card.Element, "Edge", size, Theme.CardEdge, Theme.CardRadius);
        edge.OutlineWidth = 4f;
        edge.RaycastTarget = false;
        return card.Element;
    }

    public static Label Text(Element parent, string name, string text, float fontSize, Vector2 size, Vector2 position = default, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var e = Node(parent, name, size, position);
        var label = e.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Theme.Text;
        label.Alignment = alignment;
        label.Bold = fontSize >= Theme.HeadingSize;
        return label;
    }

    /// <summary>A vector glyph drawn by the renderer (see the glyph names the desktop host knows).</summary>
    public static Image Icon(Element parent, string name, string glyph, Vector2 size, Color color, Vector2 position = default)
    {
        var e = Node(parent, name, size, position);
        var image = e.AddComponent<Image>();
        image.Sprite = Sprite.Glyph(glyph);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A big rounded button with a caption; the element carries the button's name.</summary>
    public static Button Button(Element parent, string name, string caption, Vector2 size, Color color, Vector2 position = default, float fontSize = Theme.BodySize)
    {
        var face = Panel(parent, name, size, color, Math.Min(Theme.ButtonRadius, size.Y / 2f), position);
        face.GradientBottom = Color.Lerp(color, Color.Black, 0.18f);
        var button = face.Element.AddComponent<Button>();
        if (caption.Length > 0)
        {
            var label = Text(face.Element, "Text", caption, fontSize, size - new Vector2(24f, 8f));
            label.Bold = true;
        }

        return button;
    }

    /// <summary>A round button showing a glyph.</summary>
    public static Button RoundButton(Element parent, string name, string glyph, float diameter, Color color, Vector2 position = default)
    {
        var e = Node(parent, name, new Vector2(diameter, diameter), position);
        var face = e.AddComponent<Image>();
        face.Shape = ImageShape.Ellipse;
        face.Color = color;
        var button = e.AddComponent<Button>();
        Icon(e, "Icon", glyph, new Vector2(diameter * 0.55f, diameter * 0.55f), Theme.Text);
        return button;
    }
}
