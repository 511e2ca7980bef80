using System.Numerics;

namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// Where the canvas sits in the window: the largest rectangle of the canvas's shape that fits,
/// centred, on whole pixels, with bars on the sides it does not fill. Window pixels run right
/// and down from the window's top left.
/// </summary>
internal readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public Vector2 Size => new(Width, Height);

    public static Viewport Fit(int windowWidth, int windowHeight, Vector2 canvas)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Viewport(0, 0, 0, 0);
        }

        var scale = MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y);
        var width = Math.Clamp((int)MathF.Round(canvas.X * scale), 1, windowWidth);
        var height = Math.Clamp((int)MathF.Round(canvas.Y * scale), 1, windowHeight);
        return new Viewport((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>From canvas units (y up) to window pixels (y down).</summary>
    public Matrix3x2 CanvasToWindow(Vector2 canvas) =>
        new(Width / canvas.X, 0f, 0f, -Height / canvas.Y, X, Y + Height);

    /// <summary>A window pixel as the game sees it: from the viewport's lower left, y up.</summary>
    public Vector2 ToScreen(Vector2 window) => new(window.X - X, Y + Height - window.Y);
}
