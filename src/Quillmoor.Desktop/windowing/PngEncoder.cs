/*
 * Encodes raw pixels as PNG bytes in memory, checking the size first because the writer gets a
 * bare pointer with no length.
 */
using StbImageWriteSharp;

namespace Quillmoor.Desktop.Windowing;

/// <summary>Writes RGBA pixels (rows from the top) as a PNG.</summary>
internal static class PngEncoder
{
    public static unsafe byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // Four bytes a pixel with no row padding: a 2 by 3 picture needs exactly 24.
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("pixel buffer does not match the picture's size", nameof(rgba));
        }

        using var png = new MemoryStream();
        fixed (byte* pixels = rgba)
        {
            new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, png);
        }

        return png.ToArray();
    }
}
