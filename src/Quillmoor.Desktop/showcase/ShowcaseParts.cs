/*
 * Builds showcase elements in code: Shape, Text and Glyph each call Place for a positioned
 * element, add one component to it and return that component, so the caller can go on setting it
 * up.
 */
using System.Numerics;
using Platform.UI;

namespace Quillmoor.Desktop.Showcase;

/// <summary>Small builders for the showcase's elements; positions are centres in the parent's frame.</summary>
internal static class ShowcaseParts
{
    /// <summary>An element centred at a point measured from the parent's lower left.</summary>
    public static Element Place(Element parent, string name, float x, float y, float width, float height)
    {
        // The zero anchor makes the parent's lower left the origin: x 100, y 50 with size 40 by 20
        // covers 80 to 120 across and 40 to 60 up.
        var e = new Element(name)
        {
            Anchor = Vector2.Zero,
            AnchoredPosition = new Vector2(x, y),
            SizeDelta = new Vector2(width, height),
        };
        e.SetParent(parent);
        return e;
    }

    public static Image Shape(Element parent, string name, float x, float y, float width, float height, Color color, ImageShape shape = ImageShape.RoundedRectangle, float radius = 24f)
    {
        // The radius is set whatever the shape is.
        var image = Place(parent, name, x, y, width, height).AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        return image;
    }

    public static Label Text(Element parent, string name, float x, float y, float width, float height, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Place(parent, name, x, y, width, height).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    public static Image Glyph(Element parent, string name, float x, float y, float size, Color color)
    {
        var image = Place(parent, name, x, y, size, size).AddComponent<Image>();
        // The name serves twice, as the element's name and as the key of the glyph to draw, so
        // renaming the element changes its picture.
        image.Sprite = Sprite.Glyph(name);
        image.Color = color;
        return image;
    }
}
