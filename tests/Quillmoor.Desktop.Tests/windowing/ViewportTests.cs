/*
 * Checks how the portrait canvas is fitted into a window, and that the two mappings agree: canvas
 * to window for drawing, and window to screen to canvas for the pointer.
 */
using System.Numerics;
using Platform.UI;
using Quillmoor.Desktop.Windowing;

namespace Quillmoor.Desktop.Tests.Windowing;

public class ViewportTests
{
    private static readonly Vector2 CanvasSize = new(1080f, 1920f);

    /// <summary>
    /// The smaller of the two scales wins. A 1000x960 window gives 960 / 1920 = 0.5, so the canvas
    /// is 540 wide with (1000 - 540) / 2 = 230 to its left. At 1920x1080 the width of 607.5 becomes
    /// 608, and the left edge (1920 - 608) / 2 = 656.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void TheCanvasFillsAsMuchAsItCanAndIsCentred(int width, int height, int x, int y, int w, int h)
    {
        Assert.Equal(new Viewport(x, y, w, h), Viewport.Fit(width, height, CanvasSize));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 700)]
    [InlineData(333, 1400)]
    public void APointerOverADrawnPointFindsThatPointOnTheCanvas(int width, int height)
    {
        var viewport = Viewport.Fit(width, height, CanvasSize);
        // The canvas is told the viewport's size, not the window's, because ToScreen gives
        // positions counted from the viewport's corner.
        var canvas = new Canvas(CanvasSize) { ScreenSize = viewport.Size };
        var toWindow = viewport.CanvasToWindow(CanvasSize);
        foreach (var point in new[] { new Vector2(0f, 0f), new Vector2(1080f, 1920f), new Vector2(200f, 1500f), new Vector2(540f, 960f) })
        {
            var window = Vector2.Transform(point, toWindow);
            var back = canvas.ScreenToCanvas(viewport.ToScreen(window));
            Assert.Equal(point.X, back.X, 0.01f);
            Assert.Equal(point.Y, back.Y, 0.01f);
        }
    }

    [Fact]
    public void ScreenPositionsStartAtTheViewportsLowerLeft()
    {
        var viewport = Viewport.Fit(1000, 960, CanvasSize);
        // The viewport's lower left in the window is (230, 960): x loses the 230 of the bar and y
        // is turned over, which gives (0, 0).
        Assert.Equal(Vector2.Zero, viewport.ToScreen(new Vector2(230f, 960f)));
        Assert.Equal(new Vector2(540f, 960f), viewport.ToScreen(new Vector2(770f, 0f)));
        // the canvas's top is the top of the window: y runs up on the canvas, down in the window
        Assert.Equal(new Vector2(230f, 0f), Vector2.Transform(new Vector2(0f, 1920f), viewport.CanvasToWindow(CanvasSize)));
    }

    [Fact]
    public void AMinimisedWindowHasNoViewport()
    {
        Assert.Equal(0, Viewport.Fit(0, 0, CanvasSize).Width);
    }
}
