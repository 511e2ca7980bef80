using Platform.UI;
using StbImageSharp;

namespace Platform.Sdk.Social;

/// <summary>Turns a picture the server sent (PNG) into a texture; anything else, or anything absurdly large, is refused.</summary>
public static class PngPicture
{
    /// <summary>The largest side accepted; the server never sends more than this.</summary>
    public const int MaxSide = 1024;

    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture, or null with the reason when it is not a PNG that can be shown.</summary>
    public static Texture? Decode(byte[] png, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (png.Length < 24 || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            problem = "the picture is not a PNG";
            return null;
        }

        // the header's size is checked before anything is unpacked, so a tiny file cannot ask for gigabytes
        var width = (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19];
        var height = (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23];
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
        {
            problem = $"the picture's size {width}x{height} is outside 1..{MaxSide}";
            return null;
        }

        try
        {
            var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
            problem = null;
            return new Texture(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            problem = "the picture cannot be read: " + e.Message;
            return null;
        }
    }
}
