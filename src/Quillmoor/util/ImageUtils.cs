using System.Drawing;
using System.Numerics;
using Platform.UI;

/// <summary>Sprites made from textures at run time (downloaded pictures, for one).</summary>
public static class ImageUtils
{
    /// <summary>
    /// A sprite over <paramref name="rect"/> of <paramref name="texture"/>, in pixels from the
    /// texture's upper left corner. A rect that is the whole texture shares its pixels; a smaller
    /// one is copied out. Without a texture, or with a rect outside it, empty or with a pivot that
    /// is not a point, the result is the empty sprite rather than an error.
    /// </summary>
    public static Sprite CreateSprite(Texture? texture, Rectangle rect, Vector2 pivot)
    {
        if (texture is null || rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 ||
            rect.Right > texture.Width || rect.Bottom > texture.Height ||
            !float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y))
        {
            return Sprite.Empty;
        }

        if (rect.Width == texture.Width && rect.Height == texture.Height)
        {
            return new Sprite(texture);
        }

        var pixels = new byte[rect.Width * rect.Height * 4];
        var rowBytes = rect.Width * 4;
        for (var y = 0; y < rect.Height; y++)
        {
            Array.Copy(texture.Pixels, (((rect.Y + y) * texture.Width) + rect.X) * 4, pixels, y * rowBytes, rowBytes);
        }

        return new Sprite(new Texture(rect.Width, rect.Height, pixels));
    }
}
