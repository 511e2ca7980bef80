using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Hosting;
using Platform.UI;
using Color = Platform.UI.Color;
using Image = Platform.UI.Image;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Draws a frame's render list with Raylib: shapes, fills, sprites, vector glyphs and text,
/// each through its element's transform onto the window's pixels.
/// </summary>
internal sealed class Renderer : IDisposable
{
    /// <summary>How much a bold label's strokes thicken, as a share of its size, and in how many layers.</summary>
    internal const float BoldWidth = 0.035f;
    private const int BoldPasses = 3;

    private readonly ITextFont fonts;
    private readonly TextureCache textures = new();
    private readonly GlyphLibrary glyphs = new();
    private readonly GlyphRims rims = new();
    private readonly Tessellator tessellator = new();
    private readonly FillClipper clipper = new();
    private readonly PixelBatch batch = new();
    private readonly TriangleList triangles = new();
    private readonly ConditionalWeakTable<Label, LabelLayout> layouts = [];

    private float density = 1f;

    public Renderer(ITextFont fonts)
    {
        this.fonts = fonts;
    }

    /// <param name="density">Frame-buffer pixels per unit of <paramref name="canvasToPixels"/>'s output (above 1 on Retina screens).</param>
    public void Draw(RenderList list, in Matrix3x2 canvasToPixels, float density) => Draw(list, canvasToPixels, density, PixelBox.Everything);

    /// <summary>Draws the commands that reach into <paramref name="area"/> (in pixels); the caller clips to it.</summary>
    public void Draw(RenderList list, in Matrix3x2 canvasToPixels, float density, PixelBox area)
    {
        this.density = density;
        var everything = area == PixelBox.Everything;
        for (var i = 0; i < list.Count; i++)
        {
            ref var command = ref list[i];
            if (!everything && !Bounds(command, canvasToPixels).Overlaps(area))
            {
                continue;
            }

            var toPixels = command.Transform * canvasToPixels;
            switch (command.Graphic)
            {
                case Image image:
                    DrawImage(image, command, toPixels);
                    break;
                case Label label:
                    DrawLabel(label, command, toPixels);
                    break;
                case TextCaret caret:
                    DrawCaret(caret, command, toPixels);
                    break;
            }
        }

        textures.EndFrame();
    }

    /// <summary>
    /// Where on the window a command draws, through <paramref name="canvasToPixels"/>: a shape
    /// or caret within its rectangle, a label where its laid-out glyphs are (a glyph's ink stays
    /// within its size's square on the line, with a little over), with room for soft edges and
    /// bold strokes.
    /// </summary>
    public PixelBox Bounds(DrawCommand command, Matrix3x2 canvasToPixels)
    {
        var toPixels = command.Transform * canvasToPixels;
        if (command.Graphic is not Label label)
        {
            return Around(command.Min, command.Min + command.Size, toPixels).Grown(2f);
        }

        var box = PixelBox.Empty;
        if (label.Text.Length > 0)
        {
            var layout = layouts.GetValue(label, static _ => new LabelLayout()).For(label, command.Size.X, command.Size.Y, fonts);
            var boxToPixels = new Matrix3x2(1f, 0f, 0f, -1f, command.Min.X, command.Min.Y + command.Size.Y) * toPixels;
            var glyphsLaid = layout.Glyphs;
            for (var i = 0; i < glyphsLaid.Count; i++)
            {
                var g = glyphsLaid[i];
                box = box.Union(Around(new Vector2(g.X - (0.2f * g.Size), g.Baseline - (1.25f * g.Size)), new Vector2(g.X + (1.25f * g.Size), g.Baseline + (0.5f * g.Size)), boxToPixels));
            }
        }

        return box.Grown(2f);
    }

    private static PixelBox Around(Vector2 min, Vector2 max, in Matrix3x2 toPixels)
    {
        var a = Vector2.Transform(min, toPixels);
        var b = Vector2.Transform(max, toPixels);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), toPixels);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), toPixels);
        return new PixelBox(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>The graphic's colour after its groups' opacity and its button's tint.</summary>
    private static Color Shown(Color c, in DrawCommand command) =>
        new(c.R * command.Tint, c.G * command.Tint, c.B * command.Tint, c.A * command.Alpha);

    /// <summary>How many pixels one unit of the frame covers (the mean of both axes).</summary>
    private float PixelsPerUnit(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant())) * density;

    private void DrawImage(Image image, in DrawCommand command, in Matrix3x2 toPixels)
    {
        var top = Shown(image.Color, command);
        if (top.A <= 0f && image.GradientBottom is not { A: > 0f })
        {
            return;
        }

        var bottom = image.GradientBottom is { } g ? Shown(g, command) : top;
        var (texture, fixedUv) = PlainTexture();
        if (image.Sprite is { } sprite)
        {
            if (sprite.Texture is null)
            {
                DrawGlyph(sprite.Name, top, command, toPixels);
                return;
            }

            if (textures.Get(sprite.Texture) is not { } gpu)
            {
                return;
            }

            texture = gpu.Id;
            fixedUv = null;
        }

        triangles.Clear();
        if (image.FillMethod == FillMethod.None || image.FillAmount >= 1f)
        {
            tessellator.SoftShape(triangles, image.Shape, command.Min, command.Size, image.CornerRadius, image.OutlineWidth, toPixels * Matrix3x2.CreateScale(density));
        }
        else
        {
            // a part filled is drawn hard: its cut edges have no rim
            tessellator.Shape(triangles, image.Shape, command.Min, command.Size, image.CornerRadius, image.OutlineWidth, PixelsPerUnit(toPixels));
            clipper.Apply(triangles, image.FillMethod, image.FillAmount, image.FillClockwise, command.Min, command.Size);
        }

        batch.Triangles(triangles, toPixels, texture, new Paint(top, bottom, command.Min, command.Size, Vector2.Zero, Vector2.One), fixedUv);
    }

    /// <summary>
    /// What plain shapes are drawn with: the white texture, read without filtering. A software
    /// renderer fills them much faster so than from the text's filtered atlas, which would keep
    /// more of them in one batch.
    /// </summary>
    private (uint Texture, Vector2? Uv) PlainTexture() => (batch.WhiteTexture, Vector2.Zero);

    /// <summary>A vector glyph, as large as fits the rectangle and centred in it.</summary>
    private void DrawGlyph(string name, Color color, in DrawCommand command, in Matrix3x2 toPixels)
    {
        if (glyphs.Get(name) is not { } glyph)
        {
            return;
        }

        var side = MathF.Min(command.Size.X, command.Size.Y) / GlyphLibrary.Grid;
        var centre = command.Min + (command.Size / 2f);
        var gridToFrame = new Matrix3x2(side, 0f, 0f, -side, centre.X - (side * GlyphLibrary.Grid / 2f), centre.Y + (side * GlyphLibrary.Grid / 2f));
        var (texture, uv) = PlainTexture();
        var gridToPixels = gridToFrame * toPixels;
        batch.Triangles(glyph, gridToPixels, texture, Paint.Solid(color, Vector2.Zero, Vector2.Zero), uv);
        triangles.Clear();
        rims.Add(triangles, glyph, gridToPixels * Matrix3x2.CreateScale(density));
        batch.Triangles(triangles, gridToPixels, texture, Paint.Solid(color, Vector2.Zero, Vector2.Zero), uv);
    }

    private void DrawLabel(Label label, in DrawCommand command, in Matrix3x2 toPixels)
    {
        var color = Shown(label.Color, command);
        if (color.A <= 0f || label.Text.Length == 0)
        {
            return;
        }

        var layout = layouts.GetValue(label, static _ => new LabelLayout()).For(label, command.Size.X, command.Size.Y, fonts);
        var ppu = PixelsPerUnit(toPixels);
        // the layout's frame runs down from the box's top left
        var boxToFrame = new Matrix3x2(1f, 0f, 0f, -1f, command.Min.X, command.Min.Y + command.Size.Y);
        var toScreen = boxToFrame * toPixels;
        var glyphsLaid = layout.Glyphs;
        for (var i = 0; i < glyphsLaid.Count; i++)
        {
            var g = glyphsLaid[i];
            var index = fonts.IndexOf(g.Codepoint);
            var atlas = fonts.AtlasFor(g.Size * ppu, index);
            var source = atlas.Sources[index];
            if (source.Width <= 0f || source.Height <= 0f)
            {
                continue;
            }

            var offset = atlas.Offsets[index];
            var pad = atlas.Padding / 2f;
            var k = g.Size / atlas.Size;
            var x0 = g.X + ((offset.X - pad) * k);
            var y0 = g.Baseline - (fonts.Ascent * g.Size) + ((offset.Y - pad) * k);
            var x1 = x0 + ((source.Width + (2f * pad)) * k);
            var y1 = y0 + ((source.Height + (2f * pad)) * k);
            var texel = new Vector2(1f / atlas.Texture.Width, 1f / atlas.Texture.Height);
            var uvMin = new Vector2(source.X - pad, source.Y - pad) * texel;
            var uvMax = new Vector2(source.X + source.Width + pad, source.Y + source.Height + pad) * texel;

            // the font has one weight: a bold label lays each glyph again a hair to the right,
            // thickening its strokes by a few hundredths of its size
            var passes = label.Bold ? BoldPasses : 1;
            for (var pass = 0; pass < passes; pass++)
            {
                var dx = pass * BoldWidth * g.Size / (BoldPasses - 1);
                batch.Quad(
                    atlas.Texture.Id,
                    Vector2.Transform(new Vector2(x0 + dx, y0), toScreen),
                    Vector2.Transform(new Vector2(x1 + dx, y0), toScreen),
                    Vector2.Transform(new Vector2(x1 + dx, y1), toScreen),
                    Vector2.Transform(new Vector2(x0 + dx, y1), toScreen),
                    uvMin,
                    uvMax,
                    color);
            }
        }
    }

    /// <summary>A bar one tenth of the text's height wide, after the shown text's characters before the caret.</summary>
    private void DrawCaret(TextCaret caret, in DrawCommand command, in Matrix3x2 toPixels)
    {
        if (!caret.Visible || caret.Text is not { } label)
        {
            return;
        }

        // This is the same cached layout DrawLabel uses, so it is reused only while the caret's
        // box has the label's size.
        var layout = layouts.GetValue(label, static _ => new LabelLayout()).For(label, command.Size.X, command.Size.Y, fonts);
        var size = label.FontSize * layout.Scale;
        var x = 0f;
        var index = 0;
        foreach (var rune in label.Text.EnumerateRunes())
        {
            // CaretIndex counts whole runes, not UTF-16 units. An index past the end never
            // matches, so the caret lands after the last character.
            if (index++ == caret.CaretIndex)
            {
                break;
            }

            x += fonts.Advance(rune.Value) * size;
        }

        var width = MathF.Max(2f, size / 10f);
        // The bar is kept inside the box's right edge when the text is wider, and centred
        // vertically.
        var min = new Vector2(command.Min.X + MathF.Min(x, command.Size.X - width), command.Min.Y + ((command.Size.Y - size) / 2f));
        triangles.Clear();
        tessellator.Shape(triangles, ImageShape.Rectangle, min, new Vector2(width, size), 0f, 0f, PixelsPerUnit(toPixels));
        var (texture, uv) = PlainTexture();
        batch.Triangles(triangles, toPixels, texture, Paint.Solid(Shown(caret.Color, command), min, new Vector2(width, size)), uv);
    }

    public void Dispose()
    {
        // The renderer takes ownership of the font it was given, so the caller must not use it
        // after this.
        textures.Dispose();
        fonts.Dispose();
    }
}
