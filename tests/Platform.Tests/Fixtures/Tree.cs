using System.Numerics;
using Platform.UI;

namespace Platform.Tests.Fixtures;

/// <summary>Small builders for test trees.</summary>
public static class Tree
{
    /// <summary>A rectangle with point anchors at the parent's lower left, the given pivot, size and anchored position.</summary>
    public static Element Box(string name, Vector2 position, Vector2 size, Element? parent = null)
    {
        var e = new Element(name)
        {
            Anchor = Vector2.Zero,
            Pivot = Vector2.Zero,
            AnchoredPosition = position,
            SizeDelta = size,
        };
        e.SetParent(parent);
        return e;
    }

    /// <summary>A box with an image and a button, under <paramref name="parent"/>.</summary>
    public static Button ButtonBox(string name, Vector2 position, Vector2 size, Element parent)
    {
        var e = Box(name, position, size);
        e.AddComponent<Image>();
        var b = e.AddComponent<Button>();
        e.SetParent(parent);
        return b;
    }
}
