/*
 * Checks which part of a shape FillClipper keeps. Each test builds a triangle list with the
 * Tessellator, lets Apply clip that same list in place, and measures it with Geometry. Area tells
 * how much is left, and sample points or bounds tell which part. Y points up here: a vertical fill
 * starts at negative Y and a radial one at positive Y.
 */
using System.Numerics;
using Platform.UI;
using Quillmoor.Desktop.Rendering;

namespace Quillmoor.Desktop.Tests.Rendering;

public class FillTests
{
    // a 2 × 2 square about the origin, so each quadrant has area 1
    private static readonly Vector2 Min = new(-1f, -1f);
    private static readonly Vector2 Size = new(2f, 2f);

    /// <summary>
    /// The whole square has area 4, so the expected area is 4 times the amount, as in 0.3 × 4 =
    /// 1.2. For a radial fill this holds at eighths of a turn: 0.125 leaves the triangle (0,0),
    /// (0,1), (1,1) of area 0.5. Between those steps the shares of angle and area differ, so a new
    /// row there needs its area worked out.
    /// </summary>
    public static TheoryData<FillMethod, float, bool, float> Fills => new()
    {
        // method, amount, clockwise, area covered
        { FillMethod.Horizontal, 0.3f, true, 1.2f },
        { FillMethod.Vertical, 0.25f, true, 1f },
        { FillMethod.Radial360, 0.25f, true, 1f },
        { FillMethod.Radial360, 0.25f, false, 1f },
        { FillMethod.Radial360, 0.5f, true, 2f },
        { FillMethod.Radial360, 0.75f, true, 3f },
        { FillMethod.Radial360, 0.75f, false, 3f },
        { FillMethod.Radial360, 0.125f, true, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FillsCoverTheirShareFromTheirStartingSide(FillMethod method, float amount, bool clockwise, float area)
    {
        var triangles = Square();
        new FillClipper().Apply(triangles, method, amount, clockwise, Min, Size);
        Assert.Equal(area, Geometry.Area(triangles), 0.001f);
        // The right area could still lie on the wrong side, so one point near the start must be
        // filled and one at the far end empty. For radial fills the two lie about 3 degrees either
        // side of twelve o'clock, which suits amounts that are neither nearly 0 nor nearly 1.
        var (inside, outside) = method switch
        {
            // from the left: the left is in, the right is out
            FillMethod.Horizontal => (new Vector2(-0.9f, 0f), new Vector2(0.9f, 0f)),
            // from the bottom
            FillMethod.Vertical => (new Vector2(0f, -0.9f), new Vector2(0f, 0.9f)),
            // from the top, round the given way: just past twelve o'clock is in, just before it is out
            _ => (new Vector2(clockwise ? 0.05f : -0.05f, 0.9f), new Vector2(clockwise ? -0.05f : 0.05f, 0.9f)),
        };
        Assert.True(Geometry.Covers(triangles, inside), $"{inside} should be filled");
        Assert.False(Geometry.Covers(triangles, outside), $"{outside} should be empty");
    }

    [Fact]
    public void AQuarterRadialFillIsTheUpperRightQuadrant()
    {
        var triangles = Square();
        new FillClipper().Apply(triangles, FillMethod.Radial360, 0.25f, true, Min, Size);
        // Area alone would accept any quadrant; these bounds fit only the one where X and Y run
        // from 0 to 1.
        var (min, max) = Geometry.Bounds(triangles);
        Assert.Equal(0f, min.X, 1e-5f);
        Assert.Equal(0f, min.Y, 1e-5f);
        Assert.Equal(1f, max.X, 1e-5f);
        Assert.Equal(1f, max.Y, 1e-5f);
    }

    /// <summary>
    /// With None the amount is ignored, so even 0 keeps the whole area of 4.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0f, 0f)]
    [InlineData(FillMethod.Horizontal, 1f, 4f)]
    [InlineData(FillMethod.None, 0f, 4f)]
    public void EmptyAndFullFillsAreExact(FillMethod method, float amount, float area)
    {
        var triangles = Square();
        new FillClipper().Apply(triangles, method, amount, true, Min, Size);
        Assert.Equal(area, Geometry.Area(triangles), 0.0001f);
    }

    [Fact]
    public void ARadialFillOfARingIsAnArc()
    {
        var triangles = new TriangleList();
        // An outline of 0.2 on a circle of radius 1 leaves a hole of radius 0.8. Half the ring is
        // π × (1 − 0.64) / 2, about 0.565. The high pixelsPerUnit asks for a fine curve, so the
        // polygon stays within the tolerance.
        new Tessellator().Shape(triangles, ImageShape.Ellipse, Min, Size, 0f, 0.2f, pixelsPerUnit: 100f);
        new FillClipper().Apply(triangles, FillMethod.Radial360, 0.5f, true, Min, Size);
        Assert.Equal(MathF.PI * (1f - (0.8f * 0.8f)) / 2f, Geometry.Area(triangles), 0.002f);
        Assert.True(Geometry.Covers(triangles, new Vector2(0.9f, 0f)));
        Assert.False(Geometry.Covers(triangles, new Vector2(-0.9f, 0f)));
        // The centre lies in the ring's hole, and clipping must not close it.
        Assert.False(Geometry.Covers(triangles, Vector2.Zero));
    }

    /// <summary>
    /// An outline width of 0 gives a solid shape, so the list starts out covering the full area of
    /// 4.
    /// </summary>
    private static TriangleList Square()
    {
        var triangles = new TriangleList();
        new Tessellator().Shape(triangles, ImageShape.Rectangle, Min, Size, 0f, 0f, pixelsPerUnit: 1f);
        return triangles;
    }
}
