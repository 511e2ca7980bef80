using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// A player's picture in its round frame: a picture drawn from a texture fills the frame and is
/// clipped to its circle; without one the frame shows its glyph, of the given side and colour.
/// </summary>
internal static class RoundPicture
{
    public static void Show(Image image, Sprite? sprite, float glyphSide, Color glyphColor)
    {
        ArgumentNullException.ThrowIfNull(image);
        var photo = sprite?.Texture is { Width: > 0, Height: > 0 };
        image.Sprite = sprite;
        image.Shape = photo ? ImageShape.Ellipse : ImageShape.Rectangle;
        image.Color = photo ? Color.White : glyphColor;
        image.Element.SizeDelta = photo && image.Element.Parent is { } frame ? frame.SizeDelta : new Vector2(glyphSide);
    }
}
