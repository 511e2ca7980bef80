using System.Numerics;
using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>A font rasterised at one pixel size: a texture and, per glyph, its place in it and its offset from the line's top left.</summary>
internal sealed class GlyphAtlas
{
    public GlyphAtlas(Texture2D texture, int size, int padding, Rectangle[] sources, Vector2[] offsets)
    {
        Texture = texture;
        Size = size;
        Padding = padding;
        Sources = sources;
        Offsets = offsets;
    }

    public Texture2D Texture { get; }
    public int Size { get; }

    /// <summary>Empty pixels around each glyph in the texture.</summary>
    public int Padding { get; }

    public Rectangle[] Sources { get; }
    public Vector2[] Offsets { get; }
}
