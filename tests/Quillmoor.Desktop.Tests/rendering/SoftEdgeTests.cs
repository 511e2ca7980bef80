/*
 * Checks the triangles that give shapes and glyphs their soft edges. Shapes are built twice, hard
 * and soft, and compared by area, bounds and the coverage stored at each point. Glyphs are small
 * hand-made triangle lists, whose outline edges and added rims are checked against known numbers.
 * A shape's rim lies half inside and half outside its edge, while a glyph's rim lies wholly
 * outside it.
 */
using System.Numerics;
using Platform.UI;
using Quillmoor.Desktop.Rendering;

namespace Quillmoor.Desktop.Tests.Rendering;

/// <summary>Soft edges: a rim a pixel wide that fades out, astride the true edge, so a shape keeps its area and size.</summary>
public class SoftEdgeTests
{
    /// <summary>
    /// With the size below, the shape spans -100..100 by -50..50, centred on the origin.
    /// </summary>
    private static readonly Vector2 Min = new(-100f, -50f);
    private static readonly Vector2 Size = new(200f, 100f);

    public static TheoryData<ImageShape, float, float, float> Shapes => new()
    {
        // shape, corner radius, outline width, pixels per unit
        { ImageShape.Rectangle, 0f, 0f, 1f },
        { ImageShape.RoundedRectangle, 30f, 0f, 0.5f },
        { ImageShape.Ellipse, 0f, 0f, 2f },
        { ImageShape.RoundedRectangle, 20f, 10f, 1f },
        { ImageShape.Ellipse, 0f, 10f, 0.5f },
    };

    /// <summary>
    /// A rim one pixel wide that fades evenly from 1 to 0 holds as much covered area as the half
    /// pixel of solid shape it replaces, so both areas should agree; the 1% leaves room for curves
    /// and corners.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void ASoftShapeCoversWhatTheHardOneDoesAndFadesOutHalfAPixelPastIt(ImageShape shape, float radius, float outline, float scale)
    {
        // on screen the frame is mirrored (y down), as the window's is
        var toPixels = new Matrix3x2(scale, 0f, 0f, -scale, 300f, 300f);
        var hard = new TriangleList();
        new Tessellator().Shape(hard, shape, Min, Size, radius, outline, scale);
        var soft = new TriangleList();
        new Tessellator().SoftShape(soft, shape, Min, Size, radius, outline, toPixels);

        Assert.Equal(Geometry.Area(hard), CoveredArea(soft), Geometry.Area(hard) * 0.01f);
        var (min, max) = Geometry.Bounds(soft);
        // Half a pixel in shape units: at 0.5 pixels per unit it is 1 unit, so the left bound
        // becomes -101; at 2 pixels per unit it is 0.25. The tolerance is divided by the scale
        // too, and so stays a hundredth of a pixel.
        var halfPixel = 0.5f / scale;
        Assert.Equal(Min.X - halfPixel, min.X, 0.01f / scale);
        Assert.Equal(Min.Y + Size.Y + halfPixel, max.Y, 0.01f / scale);
        for (var i = 0; i < soft.Count; i++)
        {
            // the outermost points show nothing; all others everything
            var outermost = soft[i].X < Min.X || soft[i].X > Min.X + Size.X || soft[i].Y < Min.Y || soft[i].Y > Min.Y + Size.Y;
            // Only points beyond the shape's box are asserted on; coverage at points within it is
            // not looked at here.
            if (outermost)
            {
                Assert.Equal(0f, soft.CoverageOf(i));
            }
        }
    }

    [Fact]
    public void AShapeTooSmallForARimIsDrawnHard()
    {
        var soft = new TriangleList();
        new Tessellator().SoftShape(soft, ImageShape.Ellipse, Vector2.Zero, new Vector2(1f, 1f), 0f, 0f, Matrix3x2.Identity);

        var hard = new TriangleList();
        new Tessellator().Shape(hard, ImageShape.Ellipse, Vector2.Zero, new Vector2(1f, 1f), 0f, 0f, 1f);

        // Full coverage at each point means no fading rim was made, and the areas must then match
        // without any tolerance.
        Assert.All(Enumerable.Range(0, soft.Count), i => Assert.Equal(1f, soft.CoverageOf(i)));
        Assert.Equal(Geometry.Area(hard), Geometry.Area(soft));
    }

    [Fact]
    public void AGlyphsOutlineIsTheEdgesNoOtherTriangleShares()
    {
        // a square of two triangles and a triangle apart: the diagonal is inside
        var glyph = new TriangleList();
        glyph.AddQuad(new(0f, 0f), new(4f, 0f), new(4f, 4f), new(0f, 4f));
        glyph.Add(new(10f, 0f), new(12f, 0f), new(11f, 2f), shade: 0.5f);

        var outline = GlyphRims.Outline(glyph);

        // Two triangles have six edges, two of them the shared diagonal, which leaves four; the
        // triangle apart adds its three.
        Assert.Equal(7, outline.Length);
        var corner = new Vector2(4f, 4f);
        // Tried in both directions, as the test does not rely on which end of an edge is A.
        Assert.DoesNotContain(outline, e => (e.A == Vector2.Zero && e.B == corner) || (e.A == corner && e.B == Vector2.Zero));
        // An edge carries the shade of the triangle it came from, which tells the lone triangle's
        // edges from the square's.
        Assert.Equal(3, outline.Count(e => e.Shade == 0.5f));
    }

    [Fact]
    public void AGlyphsRimsLieOutsideItAPixelWideAndFadeOut()
    {
        var glyph = new TriangleList();
        glyph.AddQuad(new(0f, 0f), new(4f, 0f), new(4f, 4f), new(0f, 4f));
        var rims = new TriangleList();

        // 10 pixels a grid unit
        new GlyphRims().Add(rims, glyph, Matrix3x2.CreateScale(10f));

        var (min, max) = Geometry.Bounds(rims);
        // At 10 pixels a unit, one pixel is 0.1 units, so the square 0..4 grows to -0.1..4.1.
        Assert.Equal(new Vector2(-0.1f, -0.1f), min, new Vector2Comparer(0.001f));
        Assert.Equal(new Vector2(4.1f, 4.1f), max, new Vector2Comparer(0.001f));
        for (var i = 0; i < rims.Count; i++)
        {
            // A rim's inner points sit exactly on the glyph's edge and keep full coverage, so the
            // glyph and its rim join without a step.
            var onTheGlyph = rims[i].X is >= 0f and <= 4f && rims[i].Y is >= 0f and <= 4f;
            Assert.Equal(onTheGlyph ? 1f : 0f, rims.CoverageOf(i));
        }
    }

    /// <summary>The area weighted by coverage, which runs linearly across each triangle.</summary>
    private static float CoveredArea(TriangleList t)
    {
        var sum = 0f;
        // Points come in threes, one triangle each. The mean of a linear value over a triangle is
        // the mean at its corners: area 6 with coverages 1, 1 and 0 counts as 4.
        for (var i = 0; i < t.Count; i += 3)
        {
            var ab = t[i + 1] - t[i];
            var ac = t[i + 2] - t[i];
            var area = MathF.Abs((ab.X * ac.Y) - (ab.Y * ac.X)) / 2f;
            sum += area * (t.CoverageOf(i) + t.CoverageOf(i + 1) + t.CoverageOf(i + 2)) / 3f;
        }

        return sum;
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that are merely close count as equal and equal values must share a hash code, so
        /// it is the same for all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
