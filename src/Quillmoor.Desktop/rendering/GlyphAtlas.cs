using System.Numerics;
using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// A font rasterised at one pixel size: a texture and, per glyph, its place in it and its offset
/// from the line's top left; and, where the texture has one, a patch of plain white that shapes
/// can be drawn with, so shapes and text share a texture and the batch is not split between them.
/// </summary>
internal sealed class GlyphAtlas
{
    public GlyphAtlas(Texture2D texture, int size, int padding, Rectangle[] sources, Vector2[] offsets, Vector2? whiteUv = null)
    {
        Texture = texture;
        Size = size;
        Padding = padding;
        Sources = sources;
        Offsets = offsets;
        WhiteUv = whiteUv;
    }

    /// <summary>A texture coordinate inside the white patch, or null when there is none.</summary>
    public Vector2? WhiteUv { get; }

    public Texture2D Texture { get; }
    public int Size { get; }

    /// <summary>Empty pixels around each glyph in the texture.</summary>
    public int Padding { get; }

    public Rectangle[] Sources { get; }
    public Vector2[] Offsets { get; }
}
