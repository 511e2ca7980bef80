/*
 * Checks wrapping, alignment and shrinking in TextLayout with numbers that can be worked out by
 * hand. Lay passes the text through a Label to get its runs and computes the layout with
 * EvenMetrics, and the tests then read its glyphs, size and scale. At size 10 a line is 10 high
 * with its baseline 8 below the top. Y grows downwards here, so lower lines have larger baselines.
 */
using Platform.UI;
using Quillmoor.Desktop.Rendering;

namespace Quillmoor.Desktop.Tests.Rendering;

public class TextLayoutTests
{
    // every character half a size wide, so a size-10 character is 5 wide
    private sealed class EvenMetrics : IGlyphMetrics
    {
        public float Ascent => 0.8f;

        public float Advance(int codepoint) => 0.5f;
    }

    private static readonly IGlyphMetrics Metrics = new EvenMetrics();

    private static TextLayout Lay(string text, float width, float height, TextAlignment alignment = TextAlignment.UpperLeft, bool wrap = true, bool shrink = false, float size = 10f)
    {
        var label = new Label { Text = text, FontSize = size };
        var layout = new TextLayout();
        layout.Compute(label.Runs, width, height, alignment, wrap, shrink, Metrics);
        return layout;
    }

    /// <summary>
    /// Rebuilds the lines by grouping glyphs with exactly equal baselines, from top to bottom.
    /// Spaces produce no glyphs, so "aa bb" reads back as "aabb". The cast to char suits only
    /// characters that fit in one UTF-16 unit.
    /// </summary>
    private static string[] Lines(TextLayout layout) =>
        [.. layout.Glyphs.GroupBy(g => g.Baseline).OrderBy(g => g.Key).Select(g => new string([.. g.Select(x => (char)x.Codepoint)]))];

    /// <summary>
    /// A width of 25 holds five characters, so "aa bb" just fits and "cc" moves down. In the last
    /// row the four spaces fall at the break and make no line of their own.
    /// </summary>
    [Theory]
    [InlineData("aa bb cc", 25f, new[] { "aabb", "cc" })]
    [InlineData("aa bb cc", 100f, new[] { "aabbcc" })]
    [InlineData("aaaaaaaa", 20f, new[] { "aaaa", "aaaa" })]
    [InlineData("one\ntwo", 100f, new[] { "one", "two" })]
    [InlineData("aa    bb", 10f, new[] { "aa", "bb" })]
    public void WrapsAtSpacesAndBreaksWordsTooLongForTheBox(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(Lay(text, width, 100f)));
    }

    [Fact]
    public void WithoutWrappingALineRunsPastTheBox()
    {
        var layout = Lay("aa bb cc", 10f, 100f, wrap: false);
        Assert.Equal(["aabbcc"], Lines(layout));
        // Spaces draw nothing but still take up width: 8 characters × 5 = 40.
        Assert.Equal(40f, layout.Width);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.UpperCenter, 45f, 0f)]
    [InlineData(TextAlignment.UpperRight, 90f, 0f)]
    [InlineData(TextAlignment.MiddleLeft, 0f, 45f)]
    [InlineData(TextAlignment.MiddleCenter, 45f, 45f)]
    [InlineData(TextAlignment.MiddleRight, 90f, 45f)]
    [InlineData(TextAlignment.LowerLeft, 0f, 90f)]
    [InlineData(TextAlignment.LowerCenter, 45f, 90f)]
    [InlineData(TextAlignment.LowerRight, 90f, 90f)]
    public void AlignsTheTextInEachOfNinePlaces(TextAlignment alignment, float left, float top)
    {
        // "ab" is 10 wide and one line of 10 high, in a 100 × 100 box; trailing spaces do not count
        var layout = Lay("ab  ", 100f, 100f, alignment);
        Assert.Equal(left, layout.Glyphs[0].X, 0.001f);
        // The spare room is 100 − 10 = 90 each way, so middle places start at 45 and far ones at
        // 90. The baseline lies a further 0.8 × 10 = 8 down.
        Assert.Equal(top + 8f, layout.Glyphs[0].Baseline, 0.001f);
    }

    [Fact]
    public void ShrinkToFitFindsTheLargestSizeThatFits()
    {
        // 20 characters at size 10 are 100 wide; the box is 50 wide
        var layout = Lay("aaaaaaaaaaaaaaaaaaaa", 50f, 40f, wrap: false, shrink: true);
        // The exact answer is 50 / 100 = 0.5, and the range allows a search that stops close to
        // it.
        Assert.InRange(layout.Scale, 0.49f, 0.501f);
        Assert.True(layout.Width <= 50.01f);
        Assert.Equal(10f * layout.Scale, layout.Glyphs[0].Size, 0.001f);
    }

    [Fact]
    public void ShrinkToFitWithWrappingMakesTheLinesFitTheHeight()
    {
        // At size 10 the text wraps into three lines, 30 high in a box of 20. Smaller characters
        // are also narrower: at 0.75 "aa bb cc" is exactly 30 wide, so two lines are enough.
        var layout = Lay("aa bb cc dd ee ff", 30f, 20f, shrink: true);
        Assert.True(layout.Scale < 1f);
        Assert.True(layout.Height <= 20.01f, $"height {layout.Height}");
        Assert.True(layout.Width <= 30.01f, $"width {layout.Width}");
    }

    [Fact]
    public void ShrinkToFitNeverEnlarges()
    {
        // With room to spare the scale stays at exactly 1.
        var layout = Lay("ab", 500f, 500f, shrink: true);
        Assert.Equal(1f, layout.Scale);
        Assert.Equal(10f, layout.Glyphs[0].Size);
    }

    [Fact]
    public void SizeTagsShareTheLinesBaseline()
    {
        // The large digit advances 0.5 × 40 = 20 and the others 5 each, which gives the positions
        // 0, 20, 25 and 30. The tallest glyph sets the baseline for the whole line, 0.8 × 40 = 32.
        var layout = Lay("<size=40>2</size>048", 500f, 100f);
        Assert.Equal([40f, 10f, 10f, 10f], layout.Glyphs.Select(g => g.Size));
        Assert.All(layout.Glyphs, g => Assert.Equal(0.8f * 40f, g.Baseline, 0.001f));
        Assert.Equal([0f, 20f, 25f, 30f], layout.Glyphs.Select(g => g.X));
    }
}
