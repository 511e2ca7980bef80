using System.Numerics;
using Platform.Device;
using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// The game's font file, rasterised at a ladder of pixel sizes, each on first use, so that
/// text is always drawn from an atlas at or a little above its size on screen, which keeps it
/// sharp. Each size has two pages: the game's own texts (ASCII and a few typographic marks) and
/// the rest of Latin-1, which only names typed by players need and which is made the first time
/// one is drawn. Layout uses one set of measurements for every size, so text wraps the same in
/// any window. Opening reads the file and starts rasterising the first page of the sizes a new
/// window shows on a spare core; only moving an atlas to the GPU waits for the window.
/// </summary>
internal sealed unsafe class TrueTypeFont : ITextFont
{
    private const int MetricsSize = 128;
    private const int Padding = 4;
    private static readonly int[] LadderSizes = [12, 17, 24, 34, 48, 68, 96, 136, 192];

    // the rungs a window of the default size uses, from 17 to 96 pixels, rasterised while the
    // window opens; the others are made when a larger or smaller window first needs them
    private const int FirstEarlyRung = 1;
    private const int EarlyRungs = 6;

    private const int Pages = 2;

    private readonly byte[] file;
    private readonly int[] codepoints;
    private readonly int firstPageGlyphs;
    private readonly Dictionary<int, int> indexOf = [];
    private readonly float[] advances;
    private readonly GlyphAtlas?[,] ladder = new GlyphAtlas?[LadderSizes.Length, Pages];
    private readonly Task<Raster>?[] early = new Task<Raster>?[LadderSizes.Length];
    private readonly int fallbackIndex;

    private TrueTypeFont(byte[] file, int[] codepoints, int firstPageGlyphs, float[] advances, float ascent)
    {
        this.file = file;
        this.codepoints = codepoints;
        this.firstPageGlyphs = firstPageGlyphs;
        this.advances = advances;
        Ascent = ascent;
        for (var i = 0; i < codepoints.Length; i++)
        {
            indexOf.TryAdd(codepoints[i], i);
        }

        fallbackIndex = indexOf.GetValueOrDefault('?', 0);
    }

    // the white patch for shapes, in the atlas's bottom right corner where no glyph is packed
    private const int WhitePatch = 4;

    /// <summary>A font rasterised in memory, not yet on the GPU.</summary>
    private sealed record Raster(int Size, Image Image, Rectangle[] Sources, Vector2[] Offsets, Vector2? WhiteUv);

    public float Ascent { get; }

    /// <summary>Opens the font file, or returns null (logged once) when it cannot be used.</summary>
    public static TrueTypeFont? Open(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Warning($"font file '{path}' is missing; text uses Raylib's default font");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"font file '{path}' cannot be read ({e.Message}); text uses Raylib's default font");
            return null;
        }

        var (codepoints, firstPageGlyphs) = Codepoints();
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, MetricsSize, cps, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                Log.Warning($"font file '{path}' is not a font Raylib can read; text uses Raylib's default font");
                return null;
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
            var font = new TrueTypeFont(bytes, codepoints, firstPageGlyphs, advances, ascent);
            font.RasteriseEarlyRungs();
            return font;
        }
    }

    /// <summary>
    /// Rasterises the early rungs in turn on one spare core: the native allocator gives every
    /// thread that allocates a heap of its own, and what one keeps is memory the game keeps.
    /// </summary>
    private void RasteriseEarlyRungs()
    {
        var pending = new TaskCompletionSource<Raster>[EarlyRungs];
        for (var k = 0; k < EarlyRungs; k++)
        {
            pending[k] = new TaskCompletionSource<Raster>(TaskCreationOptions.RunContinuationsAsynchronously);
            early[FirstEarlyRung + k] = pending[k].Task;
        }

        _ = Task.Run(() =>
        {
            for (var k = 0; k < EarlyRungs; k++)
            {
                try
                {
                    pending[k].SetResult(Rasterise(LadderSizes[FirstEarlyRung + k], page: 0));
                }
                catch (Exception e)
                {
                    pending[k].SetException(e);
                }
            }
        });
    }

    public float Advance(int codepoint) => advances[IndexOf(codepoint)];

    public int IndexOf(int codepoint) => indexOf.TryGetValue(codepoint, out var i) ? i : fallbackIndex;

    public GlyphAtlas AtlasFor(float pixelSize, int glyph)
    {
        var rung = LadderSizes.Length - 1;
        for (var i = 0; i < LadderSizes.Length; i++)
        {
            if (LadderSizes[i] >= pixelSize)
            {
                rung = i;
                break;
            }
        }

        var page = glyph < firstPageGlyphs ? 0 : 1;
        if (ladder[rung, page] is { } atlas)
        {
            return atlas;
        }

        Raster raster;
        if (page == 0 && early[rung] is { } pending)
        {
            raster = pending.Result;
            early[rung] = null;
        }
        else
        {
            raster = Rasterise(LadderSizes[rung], page);
        }

        return ladder[rung, page] = Upload(raster);
    }

    /// <summary>
    /// Lays the glyphs of one page at one size out in an image, indexed like the whole font (the
    /// other page's glyphs have empty places); touches no GPU state, so any thread may do it.
    /// </summary>
    private Raster Rasterise(int size, int page)
    {
        var first = page == 0 ? 0 : firstPageGlyphs;
        var count = page == 0 ? firstPageGlyphs : codepoints.Length - firstPageGlyphs;
        fixed (byte* data = file)
        fixed (int* cps = &codepoints[first])
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, cps, count, FontType.Default);
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
            var sources = new Rectangle[codepoints.Length];
            var offsets = new Vector2[codepoints.Length];
            for (var i = 0; i < count; i++)
            {
                sources[first + i] = recs[i];
                offsets[first + i] = new Vector2(glyphs[i].OffsetX, glyphs[i].OffsetY);
            }

            Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, count);
            return new Raster(size, image, sources, offsets, AddWhitePatch(&image, sources));
        }
    }

    private static GlyphAtlas Upload(Raster raster)
    {
        var texture = Raylib.LoadTextureFromImage(raster.Image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(raster.Image);
        return new GlyphAtlas(texture, raster.Size, Padding, raster.Sources, raster.Offsets, raster.WhiteUv);
    }

    /// <summary>Paints the white patch, unless a glyph lies there; its centre is where shapes sample it.</summary>
    private static Vector2? AddWhitePatch(Image* image, Rectangle[] sources)
    {
        var (w, h) = (image->Width, image->Height);
        var patch = new Rectangle(w - WhitePatch, h - WhitePatch, WhitePatch, WhitePatch);
        foreach (var r in sources)
        {
            if (r.X < patch.X + patch.Width && patch.X < r.X + r.Width && r.Y < patch.Y + patch.Height && patch.Y < r.Y + r.Height)
            {
                return null;
            }
        }

        Raylib.ImageDrawRectangle(image, w - WhitePatch, h - WhitePatch, WhitePatch, WhitePatch, Color.White);
        return new Vector2((w - (WhitePatch / 2f)) / w, (h - (WhitePatch / 2f)) / h);
    }

    /// <summary>
    /// The first page, printable ASCII and the few marks the game's texts use (the middle dot and
    /// the times sign among them), then the rest of Latin-1; and how many glyphs the first page holds.
    /// </summary>
    private static (int[] Codepoints, int FirstPage) Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        list.AddRange([0xB7, 0xD7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        var firstPage = list.Count;
        for (var c = 160; c < 256; c++)
        {
            if (!list.Contains(c))
            {
                list.Add(c);
            }
        }

        return ([.. list], firstPage);
    }

    public void Dispose()
    {
        foreach (var pending in early)
        {
            if (pending is not null)
            {
                Raylib.UnloadImage(pending.Result.Image);
            }
        }

        foreach (var atlas in ladder)
        {
            if (atlas is not null)
            {
                Raylib.UnloadTexture(atlas.Texture);
            }
        }
    }
}
