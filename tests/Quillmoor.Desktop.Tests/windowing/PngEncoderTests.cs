/*
 * Checks PngEncoder by a round trip: made-up RGBA pixels are encoded, Raylib decodes the result,
 * and size, format and every byte must match. A buffer whose length doesn't fit the given size
 * must be refused.
 */
using Quillmoor.Desktop.Windowing;
using Raylib_cs;

namespace Quillmoor.Desktop.Tests.Windowing;

public class PngEncoderTests
{
    [Fact]
    public unsafe void AnotherDecoderReadsBackTheSamePixels()
    {
        const int Width = 7;
        const int Height = 5;
        var pixels = new byte[Width * Height * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The cast keeps the low byte, so index 7 gives 259 + 1 = 260, stored as 4.
            // Neighbouring bytes differ, so swapped channels or shifted rows would show.
            pixels[i] = (byte)((i * 37) + (i / 4));
        }

        var png = PngEncoder.Encode(Width, Height, pixels);

        // Raylib's image loader is an independent PNG reader (and needs no window)
        fixed (byte* data = png)
        fixed (byte* type = ".png\0"u8)
        {
            var image = Raylib.LoadImageFromMemory((sbyte*)type, data, png.Length);
            try
            {
                Assert.Equal(Width, image.Width);
                Assert.Equal(Height, image.Height);
                Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
                // The decoded pixels lie in native memory, so they are copied and compared before
                // UnloadImage frees them.
                Assert.Equal(pixels, new ReadOnlySpan<byte>(image.Data, pixels.Length).ToArray());
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    [Fact]
    public void APixelBufferOfTheWrongSizeIsRefused()
    {
        // A 4 by 4 picture takes 4 * 4 * 4 = 64 bytes, and only 10 are given.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(4, 4, new byte[10]));
    }
}
