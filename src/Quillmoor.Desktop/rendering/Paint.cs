using System.Numerics;
using Platform.UI;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// How triangles of a rectangle are coloured: a colour fading from the top to the bottom of
/// the rectangle, and the part of a texture stretched over it (texture v runs down from its top).
/// </summary>
internal readonly record struct Paint(Color Top, Color Bottom, Vector2 Min, Vector2 Size, Vector2 UvMin, Vector2 UvMax)
{
    public static Paint Solid(Color color, Vector2 min, Vector2 size) => new(color, color, min, size, Vector2.Zero, Vector2.One);

    public Color ColorAt(Vector2 p) => Size.Y <= 0f ? Top : Color.Lerp(Bottom, Top, Math.Clamp((p.Y - Min.Y) / Size.Y, 0f, 1f));

    public Vector2 UvAt(Vector2 p)
    {
        var t = new Vector2(Size.X <= 0f ? 0f : (p.X - Min.X) / Size.X, Size.Y <= 0f ? 0f : 1f - ((p.Y - Min.Y) / Size.Y));
        return UvMin + ((UvMax - UvMin) * t);
    }
}
