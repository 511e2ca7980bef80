/*
 * Turns a label's text runs into positioned glyphs. Compute flattens the runs into one character
 * list, breaks it into lines at full size, repeats the breaking at smaller scales when shrinking
 * is wanted and needed, and then places the glyphs. The passes share state: BreakLines refills the
 * lines, Width and Height, and Place reads them together with Scale, so the last breaking must
 * have used that same scale. The lists are reused, so Glyphs holds a result only until the next
 * Compute.
 */
using Platform.UI;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Lays a label's runs out in its box: lines broken at newlines and, with wrapping, at spaces
/// (a word longer than the box is broken between characters), each line as tall as its
/// largest run, aligned as asked. Shrink-to-fit scales everything down to the largest size
/// that fits the box, never up. Coordinates run right and down from the box's top left.
/// </summary>
internal sealed class TextLayout
{
    private const float MinimumShrink = 0.05f;
    private const int ShrinkSteps = 14;

    private readonly List<PlacedGlyph> glyphs = [];
    /// <summary>
    /// Sizes stay unscaled here, so the text can be broken again at any scale without reading the
    /// runs anew.
    /// </summary>
    private readonly List<(int Codepoint, float Size)> characters = [];
    private readonly List<Line> lines = [];

    /// <summary>
    /// Start is inclusive and End exclusive, both indexing characters; the range may hold trailing
    /// spaces that Width leaves out.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width, float Height);

    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;

    /// <summary>The factor shrink-to-fit applied (1 when the text fits as it is).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Width of the widest line and the height of all lines, after shrinking.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    public void Compute(IReadOnlyList<TextRun> runs, float boxWidth, float boxHeight, TextAlignment alignment, bool wordWrap, bool shrinkToFit, IGlyphMetrics metrics)
    {
        characters.Clear();
        foreach (var run in runs)
        {
            foreach (var rune in run.Text.EnumerateRunes())
            {
                if (rune.Value != '\r')
                {
                    characters.Add((rune.Value, run.FontSize));
                }
            }
        }

        // With an infinite width the overflow test never succeeds, so only newlines break lines; a
        // box of zero or negative width gets the same treatment.
        var wrapWidth = wordWrap && boxWidth > 0f ? boxWidth : float.PositiveInfinity;
        Scale = 1f;
        BreakLines(1f, wrapWidth, metrics);
        if (shrinkToFit && !Fits(boxWidth, boxHeight))
        {
            // Bisection between a scale taken to fit and one known not to: 0.525 is tried first,
            // then 0.7625 if that fitted. Fourteen halvings narrow the gap of 0.95 to about
            // 0.00006. If no probe fits, the minimum stands and the text may still overflow.
            var fits = MinimumShrink;
            var tooBig = 1f;
            for (var i = 0; i < ShrinkSteps; i++)
            {
                var mid = (fits + tooBig) / 2f;
                BreakLines(mid, wrapWidth, metrics);
                if (Fits(boxWidth, boxHeight))
                {
                    fits = mid;
                }
                else
                {
                    tooBig = mid;
                }
            }

            Scale = fits;
            // The last probe may have been too big, so the lines are rebuilt at the chosen scale
            // before placing.
            BreakLines(fits, wrapWidth, metrics);
        }

        Place(boxWidth, boxHeight, alignment, metrics);
    }

    /// <summary>
    /// The small slack keeps float rounding in the sums from rejecting text that just fits.
    /// </summary>
    private bool Fits(float boxWidth, float boxHeight) => Width <= boxWidth + 0.01f && Height <= boxHeight + 0.01f;

    private void BreakLines(float scale, float wrapWidth, IGlyphMetrics metrics)
    {
        lines.Clear();
        var start = 0;
        var width = 0f;
        var height = 0f;
        var breakAt = -1;
        for (var i = 0; i < characters.Count; i++)
        {
            var (cp, size) = characters[i];
            size *= scale;
            if (cp == '\n')
            {
                // A blank line has no characters to give it a height, so it takes the newline's
                // own size.
                EndLine(start, i, height > 0f ? height : size, metrics, scale);
                start = i + 1;
                width = 0f;
                height = 0f;
                breakAt = -1;
                continue;
            }

            var advance = metrics.Advance(cp) * size;
            // A space never forces a break but hangs past the edge; i > start leaves at least one
            // character on each wrapped line, even one wider than the box.
            if (cp != ' ' && width + advance > wrapWidth && i > start)
            {
                // break after the last space, or else right here inside a long word
                var end = breakAt > start ? breakAt : i;
                EndLine(start, end, 0f, metrics, scale);
                start = end;
                while (start < i && characters[start].Codepoint == ' ')
                {
                    start++;
                }

                // The part of the word already passed moves down too. With characters 1 wide and a
                // box of 5, "ab cde" overflows at e: the line "ab" ends at index 2, start skips
                // the space to 3, and width restarts at 2 for "cd".
                width = Measure(start, i, scale, metrics);
                height = 0f;
                for (var k = start; k < i; k++)
                {
                    height = MathF.Max(height, characters[k].Size * scale);
                }

                breakAt = -1;
            }

            if (cp == ' ')
            {
                breakAt = i;
            }

            width += advance;
            height = MathF.Max(height, size);
        }

        // Text ending in a newline gets a last blank line of that newline's size; empty text gets
        // one line of zero height.
        EndLine(start, characters.Count, characters.Count > 0 ? characters[^1].Size * scale : 0f, metrics, scale);
        Width = 0f;
        Height = 0f;
        foreach (var line in lines)
        {
            Width = MathF.Max(Width, line.Width);
            Height += line.Height;
        }
    }

    private void EndLine(int start, int end, float emptyHeight, IGlyphMetrics metrics, float scale)
    {
        var trimmed = end;
        while (trimmed > start && characters[trimmed - 1].Codepoint == ' ')
        {
            trimmed--;
        }

        var height = emptyHeight;
        for (var k = start; k < end; k++)
        {
            height = MathF.Max(height, characters[k].Size * scale);
        }

        lines.Add(new Line(start, end, Measure(start, trimmed, scale, metrics), height));
    }

    private float Measure(int start, int end, float scale, IGlyphMetrics metrics)
    {
        var w = 0f;
        for (var k = start; k < end; k++)
        {
            w += metrics.Advance(characters[k].Codepoint) * characters[k].Size * scale;
        }

        return w;
    }

    private void Place(float boxWidth, float boxHeight, TextAlignment alignment, IGlyphMetrics metrics)
    {
        glyphs.Clear();
        // The alignment's number encodes a 3 by 3 grid: 5 gives column 2 (right) and row 1
        // (middle). Reordering the enum would break this.
        var (column, row) = ((int)alignment % 3, (int)alignment / 3);
        var top = row switch
        {
            0 => 0f,
            1 => (boxHeight - Height) / 2f,
            _ => boxHeight - Height,
        };
        foreach (var line in lines)
        {
            var x = column switch
            {
                0 => 0f,
                1 => (boxWidth - line.Width) / 2f,
                _ => boxWidth - line.Width,
            };
            // Glyphs of every size on a line share this baseline, set by the line's height.
            var baseline = top + (metrics.Ascent * line.Height);
            for (var k = line.Start; k < line.End; k++)
            {
                var (cp, size) = characters[k];
                if (cp == '\n')
                {
                    continue;
                }

                size *= Scale;
                if (cp != ' ')
                {
                    glyphs.Add(new PlacedGlyph(cp, x, baseline, size));
                }

                x += metrics.Advance(cp) * size;
            }

            top += line.Height;
        }
    }
}
