namespace Quillmoor.Desktop.Rendering;

/// <summary>A font the renderer can draw with: its measurements, and atlases to draw glyphs from.</summary>
internal interface ITextFont : IGlyphMetrics, IDisposable
{
    /// <summary>The glyph's index in every atlas, or that of '?' for a character the font does not have.</summary>
    int IndexOf(int codepoint);

    /// <summary>The atlas to draw the glyph (by its index) from at this many pixels (needs the window).</summary>
    GlyphAtlas AtlasFor(float pixelSize, int glyph);
}
