using System.Security.Cryptography;
using System.Text;
using StbImageWriteSharp;

namespace Quillmoor.Backend;

/// <summary>
/// A player's generated picture: a 5 × 5 pattern, mirrored left to right, in a colour, both
/// taken from the SHA-256 of the player's key, on a pale ground. The same key always gives
/// the same picture, at any size.
/// </summary>
internal static class Identicon
{
    private const int Cells = 5;

    public static byte[] Png(string key, int width, int height)
    {
        width = Math.Clamp(width, 1, Players.MaxPictureSize);
        height = Math.Clamp(height, 1, Players.MaxPictureSize);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        var cells = new bool[Cells, Cells];
        for (var row = 0; row < Cells; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var on = (hash[(row * 3) + column] & 1) == 1;
                cells[row, column] = on;
                cells[row, Cells - 1 - column] = on;
            }
        }

        var (r, g, b) = Colour(hash[16] / 255.0 * 360.0, 0.45 + (hash[17] / 255.0 * 0.3), 0.45 + (hash[18] / 255.0 * 0.15));
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            // one cell of margin on each side: the pattern fills the middle 5 of 7
            var cellY = (y * (Cells + 2) / height) - 1;
            for (var x = 0; x < width; x++)
            {
                var cellX = (x * (Cells + 2) / width) - 1;
                var on = cellX is >= 0 and < Cells && cellY is >= 0 and < Cells && cells[cellY, cellX];
                var at = ((y * width) + x) * 3;
                rgb[at] = on ? r : (byte)240;
                rgb[at + 1] = on ? g : (byte)240;
                rgb[at + 2] = on ? b : (byte)240;
            }
        }

        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgb, width, height, ColorComponents.RedGreenBlue, png);
        return png.ToArray();
    }

    private static (byte R, byte G, byte B) Colour(double hue, double saturation, double lightness)
    {
        var chroma = (1 - Math.Abs((2 * lightness) - 1)) * saturation;
        var sector = hue / 60.0;
        var x = chroma * (1 - Math.Abs((sector % 2) - 1));
        var (r, g, b) = sector switch
        {
            < 1 => (chroma, x, 0.0),
            < 2 => (x, chroma, 0.0),
            < 3 => (0.0, chroma, x),
            < 4 => (0.0, x, chroma),
            < 5 => (x, 0.0, chroma),
            _ => (chroma, 0.0, x),
        };
        var m = lightness - (chroma / 2);
        return (ToByte(r + m), ToByte(g + m), ToByte(b + m));
    }

    private static byte ToByte(double channel) => (byte)Math.Clamp(Math.Round(channel * 255), 0, 255);
}
