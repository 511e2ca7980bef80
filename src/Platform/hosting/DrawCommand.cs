using System.Numerics;
using Platform.UI;

namespace Platform.Hosting;

/// <summary>One graphic to draw: what, where (canvas frame) and how opaque after its groups.</summary>
public struct DrawCommand
{
    public Graphic Graphic;

    /// <summary>From the element's own frame (origin at its pivot) to the canvas.</summary>
    public Matrix3x2 Transform;

    /// <summary>Lower-left corner of the rectangle in the element's frame.</summary>
    public Vector2 Min;

    public Vector2 Size;

    /// <summary>Product of the opacities of the groups above it.</summary>
    public float Alpha;

    /// <summary>Brightness factor: below 1 while a button is pressed or disabled.</summary>
    public float Tint;
}

/// <summary>The frame's drawing, in back-to-front order; reused from frame to frame.</summary>
public sealed class RenderList
{
    private DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref items[index];

    internal void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    internal void Add(in DrawCommand c)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = c;
    }
}
