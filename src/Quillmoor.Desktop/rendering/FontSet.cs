using System.Numerics;
using Platform.Device;
using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// The game's font, rasterised on first use at a ladder of pixel sizes so that text is always
/// drawn from an atlas at or a little above its size on screen, which keeps it sharp. Layout
/// uses one set of measurements for every size, so text wraps the same in any window.
/// Without the font file it falls back to Raylib's built-in font.
/// </summary>
internal sealed unsafe class FontSet : IGlyphMetrics, IDisposable
{
    private const int MetricsSize = 128;
    private const int Padding = 4;
    private static readonly int[] LadderSizes = [12, 17, 24, 34, 48, 68, 96, 136, 192];

    private readonly byte[]? file;
    private readonly int[] codepoints;
    private readonly Dictionary<int, int> indexOf = [];
    private readonly float[] advances;
    private readonly GlyphAtlas?[] ladder;
    private readonly int fallbackIndex;

    private FontSet(byte[]? file, int[] codepoints, float[] advances, float ascent, GlyphAtlas? builtIn)
    {
        this.file = file;
        this.codepoints = codepoints;
        this.advances = advances;
        Ascent = ascent;
        for (var i = 0; i < codepoints.Length; i++)
        {
            indexOf.TryAdd(codepoints[i], i);
        }

        fallbackIndex = indexOf.GetValueOrDefault('?', 0);
        ladder = builtIn is null ? new GlyphAtlas?[LadderSizes.Length] : [builtIn];
    }

    public float Ascent { get; }

    /// <summary>Loads the font file, or Raylib's default font (logged once) when it cannot be read.</summary>
    public static FontSet Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Warning($"font file '{path}' is missing; text uses Raylib's default font");
            return BuiltIn();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"font '{path}' cannot be read ({e.Message}); text uses Raylib's default font");
            return BuiltIn();
        }

        var codepoints = Codepoints();
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, MetricsSize, cps, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                Log.Warning($"font '{path}' is not a font Raylib can read; text uses Raylib's default font");
                return BuiltIn();
            }

            var advances = new float[codepoints.Length];
            for (var i = 0; i < codepoints.Length; i++)
            {
                // Raylib truncates advances to whole pixels; half a pixel puts them back on average
                advances[i] = (glyphs[i].AdvanceX + 0.5f) / MetricsSize;
            }

            var h = Array.IndexOf(codepoints, 'H');
            var ascent = (glyphs[h].OffsetY + glyphs[h].Image.Height) / (float)MetricsSize;
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return new FontSet(bytes, codepoints, advances, ascent, null);
        }
    }

    public float Advance(int codepoint) => advances[IndexOf(codepoint)];

    /// <summary>The glyph's index, or that of '?' for a character the font does not have.</summary>
    public int IndexOf(int codepoint) => indexOf.TryGetValue(codepoint, out var i) ? i : fallbackIndex;

    /// <summary>The atlas to draw text of this many pixels from.</summary>
    public GlyphAtlas AtlasFor(float pixelSize)
    {
        if (file is null)
        {
            return ladder[0]!;
        }

        var rung = LadderSizes.Length - 1;
        for (var i = 0; i < LadderSizes.Length; i++)
        {
            if (LadderSizes[i] >= pixelSize)
            {
                rung = i;
                break;
            }
        }

        return ladder[rung] ??= Rasterise(LadderSizes[rung]);
    }

    private GlyphAtlas Rasterise(int size)
    {
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            // Raylib warns about every glyph taller than the nominal size, which is normal for this font
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var glyphs = Raylib.LoadFontData(data, file!.Length, size, cps, codepoints.Length, FontType.Default);
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            var sources = new Rectangle[codepoints.Length];
            var offsets = new Vector2[codepoints.Length];
            for (var i = 0; i < codepoints.Length; i++)
            {
                sources[i] = recs[i];
                offsets[i] = new Vector2(glyphs[i].OffsetX, glyphs[i].OffsetY);
            }

            Raylib.UnloadImage(image);
            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return new GlyphAtlas(texture, size, Padding, sources, offsets, owned: true);
        }
    }

    private static FontSet BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var count = font.GlyphCount;
        var codepoints = new int[count];
        var advances = new float[count];
        var sources = new Rectangle[count];
        var offsets = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var g = font.Glyphs[i];
            codepoints[i] = g.Value;
            sources[i] = font.Recs[i];
            offsets[i] = new Vector2(g.OffsetX, g.OffsetY);
            // Raylib spaces its default font one tenth of the size apart
            advances[i] = ((g.AdvanceX == 0 ? font.Recs[i].Width : g.AdvanceX) + (font.BaseSize / 10f)) / font.BaseSize;
        }

        var atlas = new GlyphAtlas(font.Texture, font.BaseSize, font.GlyphPadding, sources, offsets, owned: false);
        return new FontSet(null, codepoints, advances, 0.8f, atlas);
    }

    /// <summary>Printable ASCII, Latin-1 and the few typographic marks the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var atlas in ladder)
        {
            if (atlas is { Owned: true })
            {
                Raylib.UnloadTexture(atlas.Texture);
            }
        }
    }
}
