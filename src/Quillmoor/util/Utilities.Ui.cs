using System.Numerics;
using Platform.Hosting;
using Platform.UI;

namespace Fernhollow;

public static partial class Utilities
{
    private const float ReferenceWidth = 1080f;
    private const float ReferenceHeight = 1920f;

    /// <summary>
    /// The visible height of the world in world units. The view always shows the whole canvas,
    /// so this is the canvas height (twice the view's half height).
    /// </summary>
    public static float WorldHeight => World.Current.Canvas.Size.Y;

    /// <summary>The visible width of the world: its height times the screen's aspect ratio.</summary>
    public static float WorldWidth
    {
        get
        {
            var canvas = World.Current.Canvas;
            var screen = canvas.ScreenSize;
            var aspect = screen.X > 0 && screen.Y > 0 ? screen.X / screen.Y : canvas.Size.X / canvas.Size.Y;
            return WorldHeight * aspect;
        }
    }

    /// <summary>Screen width over the reference portrait width of 1080.</summary>
    public static float XScale => World.Current.Canvas.ScreenSize.X / ReferenceWidth;

    /// <summary>Screen height over the reference portrait height of 1920.</summary>
    public static float YScale => World.Current.Canvas.ScreenSize.Y / ReferenceHeight;

    /// <summary>The canvas the element hangs under, or null for an element not on any canvas.</summary>
    public static Canvas? GetCanvas(Element transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.World?.Canvas;
    }

    /// <summary>
    /// What converts the element's canvas positions to and from screen pixels. Our canvases are
    /// never drawn in screen pixels directly: the canvas has its own units and does that
    /// conversion itself, so it plays the camera's part. Null off any canvas.
    /// </summary>
    public static Canvas? GetCanvasCamera(Element canvasChild) => GetCanvas(canvasChild);

    /// <summary>Sets the render layer of the element and, when asked, of everything under it.</summary>
    public static void SetLayer(Element obj, int layer, bool applyToChildren = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Layer = layer;
        if (applyToChildren)
        {
            foreach (var child in obj.Children)
            {
                SetLayer(child, layer, true);
            }
        }
    }

    /// <summary>Destroys every child, from the last to the first.</summary>
    public static void DestroyAllChildren(Element parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            parent.GetChild(i).Destroy();
        }
    }

    /// <summary>A texture of the size with every pixel <paramref name="color"/>; textures have no mipmaps.</summary>
    public static Texture CreateTexture(int width, int height, Color color)
    {
        var texture = new Texture(width, height);
        var pixels = texture.Pixels;
        for (var at = 0; at < pixels.Length; at += 4)
        {
            pixels[at] = color.R8;
            pixels[at + 1] = color.G8;
            pixels[at + 2] = color.B8;
            pixels[at + 3] = color.A8;
        }

        return texture;
    }

    /// <summary>Keeps the graphic's colour and replaces its alpha.</summary>
    public static void SetAlpha(Graphic graphic, float alpha)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.Color = graphic.Color with { A = alpha };
    }

    /// <summary>
    /// Where <paramref name="from"/>'s pivot lies in <paramref name="to"/>'s own frame, whose
    /// origin is its pivot: the local position that puts a child of <paramref name="to"/> over
    /// <paramref name="from"/>. Zero when <paramref name="to"/> is scaled to nothing.
    /// </summary>
    public static Vector2 SwitchToRectTransform(Element from, Element to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        return Matrix3x2.Invert(to.WorldMatrix, out var toLocal) ? Vector2.Transform(from.WorldPosition, toLocal) : Vector2.Zero;
    }
}
