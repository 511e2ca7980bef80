/*
 * Compares the triangles from Tessellator.Shape with areas worked out by formula, and checks that
 * they stay within the box and leave an outline's middle open. Geometry does the measuring. A
 * separate test checks how many segments QuarterSegments gives a quarter circle, since that
 * decides how closely the triangles follow a curve.
 */
using System.Numerics;
using Platform.UI;
using Quillmoor.Desktop.Rendering;

namespace Quillmoor.Desktop.Tests.Rendering;

public class ShapeTests
{
    private static readonly Vector2 Min = new(-100f, -50f);
    private static readonly Vector2 Size = new(200f, 100f);

    /// <summary>
    /// Rounding removes (4 − π)r² from the corners, about 773 for r = 30. A radius of 500 is held
    /// to 50, half the shorter side. An outline grows inwards, so a width of 10 takes 180 × 80 out
    /// of the rectangle and leaves 5600.
    /// </summary>
    public static TheoryData<ImageShape, float, float, float> Shapes => new()
    {
        // shape, corner radius, outline width, expected area
        { ImageShape.Rectangle, 0f, 0f, 200f * 100f },
        { ImageShape.RoundedRectangle, 30f, 0f, (200f * 100f) - ((4f - MathF.PI) * 30f * 30f) },
        { ImageShape.RoundedRectangle, 500f, 0f, (200f * 100f) - ((4f - MathF.PI) * 50f * 50f) },
        { ImageShape.Ellipse, 0f, 0f, MathF.PI * 100f * 50f },
        { ImageShape.Rectangle, 0f, 10f, (200f * 100f) - (180f * 80f) },
        { ImageShape.Ellipse, 0f, 10f, MathF.PI * ((100f * 50f) - (90f * 40f)) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesCoverTheirTrueArea(ImageShape shape, float radius, float outline, float expected)
    {
        var triangles = new TriangleList();
        new Tessellator().Shape(triangles, shape, Min, Size, radius, outline, pixelsPerUnit: 1f);
        // Straight segments only approximate a curve, so the area may be off by half a percent.
        Assert.Equal(expected, Geometry.Area(triangles), expected * 0.005f);
        var (min, max) = Geometry.Bounds(triangles);
        Assert.True(min.X >= Min.X - 0.01f && min.Y >= Min.Y - 0.01f && max.X <= Min.X + Size.X + 0.01f && max.Y <= Min.Y + Size.Y + 0.01f);
    }

    [Fact]
    public void AnOutlineLeavesItsMiddleOpen()
    {
        var triangles = new TriangleList();
        new Tessellator().Shape(triangles, ImageShape.RoundedRectangle, Min, Size, 20f, 8f, pixelsPerUnit: 1f);
        Assert.False(Geometry.Covers(triangles, Vector2.Zero));
        // An outline of 8 fills the heights 42 to 50 along the top edge, and 46 is the middle of
        // that band.
        Assert.True(Geometry.Covers(triangles, new Vector2(0f, 46f)));
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(10f, 3)]
    [InlineData(200f, 15)]
    public void CurvesGetMoreSegmentsTheLargerTheyAreOnScreen(float radiusPixels, int atLeast)
    {
        // A segment spans 90/n degrees and strays from the arc by at most r(1 − cos(45/n)). At 10
        // pixels three segments stray 0.34 and four 0.19, so the check on the bulge can ask for
        // more than the lower bound does.
        var segments = Tessellator.QuarterSegments(radiusPixels);
        Assert.InRange(segments, atLeast, 32);
        // the chord's bulge stays under a quarter of a pixel
        var bulge = radiusPixels * (1f - MathF.Cos(MathF.PI / 4f / segments));
        // At the limit of 32 segments a larger bulge is accepted.
        Assert.True(bulge <= 0.25f || segments == 32, $"bulge {bulge} px with {segments} segments");
    }
}
