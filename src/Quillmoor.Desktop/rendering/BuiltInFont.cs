using System.Numerics;
using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>Raylib's own small bitmap font, for when the game's font file cannot be used.</summary>
internal sealed unsafe class BuiltInFont : ITextFont
{
    private readonly GlyphAtlas atlas;
    private readonly Dictionary<int, int> indexOf = [];
    private readonly float[] advances;
    private readonly int fallbackIndex;

    /// <summary>Needs the window: Raylib loads this font when it opens one.</summary>
    public BuiltInFont()
    {
        var font = Raylib.GetFontDefault();
        var count = font.GlyphCount;
        advances = new float[count];
        var sources = new Rectangle[count];
        var offsets = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var g = font.Glyphs[i];
            indexOf.TryAdd(g.Value, i);
            sources[i] = font.Recs[i];
            offsets[i] = new Vector2(g.OffsetX, g.OffsetY);
            // Raylib spaces its default font one tenth of the size apart
            advances[i] = ((g.AdvanceX == 0 ? font.Recs[i].Width : g.AdvanceX) + (font.BaseSize / 10f)) / font.BaseSize;
        }

        fallbackIndex = indexOf.GetValueOrDefault('?', 0);
        // a pixel font stays legible enlarged with hard pixels; smoothing only blurs it
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
        atlas = new GlyphAtlas(font.Texture, font.BaseSize, font.GlyphPadding, sources, offsets);
    }

    public float Ascent => 0.8f;

    public float Advance(int codepoint) => advances[IndexOf(codepoint)];

    public int IndexOf(int codepoint) => indexOf.TryGetValue(codepoint, out var i) ? i : fallbackIndex;

    public GlyphAtlas AtlasFor(float pixelSize, int glyph) => atlas;

    public void Dispose()
    {
        // Raylib unloads its default font itself when the window closes
    }
}
