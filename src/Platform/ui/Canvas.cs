using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The root of the UI tree: a rectangle of <see cref="Size"/> canvas units with its origin at
/// the lower left. The host maps it onto the window's viewport (letterboxed), so screen
/// positions are viewport pixels from its lower left corner.
/// </summary>
public sealed class Canvas
{
    public static readonly Vector2 DefaultSize = new(1080f, 1920f);

    public Canvas(Vector2 size)
    {
        Size = size;
        ScreenSize = size;
        Root = new Element("Canvas")
        {
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = Vector2.Zero,
            SizeDelta = size,
        };
    }

    public Vector2 Size { get; }
    public Element Root { get; }

    /// <summary>The viewport's size in pixels (at first the canvas size); the host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; }

    public Vector2 ScreenToCanvas(Vector2 screen) =>
        ScreenSize.X <= 0 || ScreenSize.Y <= 0 ? screen : screen * Size / ScreenSize;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScreenSize / Size;
}
