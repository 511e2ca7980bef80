/*
 * Decodes the PNG that Identicon.Png makes from a key and checks the pixels, not the file's bytes.
 * One test walks the whole picture for mirror symmetry, a plain margin and at most one colour
 * besides the ground; the other compares pictures of equal and of different keys. Both read RGB
 * data, three bytes a pixel, which Pixel relies on for its offsets.
 */
using StbImageSharp;

namespace Quillmoor.Backend.Tests;

public sealed class IdenticonTests
{
    private const int Side = 70; // 7 cells of 10 pixels: a margin of one cell round the 5 x 5 pattern
    /// <summary>
    /// The margin's grey level, the same in the red, green and blue channels.
    /// </summary>
    private const byte Ground = 240;

    /// <summary>
    /// The keys differ in length and alphabet, 16 characters, 15 characters and free text with
    /// spaces, so drawing may not depend on a key being a well-formed player id.
    /// </summary>
    [Theory]
    [InlineData("00000000000000AA")]
    [InlineData("100000000000001")]
    [InlineData("a key of any kind")]
    public void APictureDecodesToAMirroredPatternOfOneColourInsideAPaleMargin(string key)
    {
        var image = ImageResult.FromMemory(Identicon.Png(key, Side, Side), ColorComponents.RedGreenBlue);

        Assert.Equal((Side, Side), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var pixel = Pixel(image, x, y);
                // Column x is held against column 69 - x, so x = 12 must equal x = 57. Running
                // over the full width checks each pair twice, which does no harm.
                Assert.Equal(pixel, Pixel(image, Side - 1 - x, y));
                // The outer cell covers 0 to 9 and 60 to 69 on both axes, which leaves 10 to 59
                // for the five cells of the pattern.
                var inMargin = x < 10 || x >= 60 || y < 10 || y >= 60;
                if (inMargin)
                {
                    Assert.Equal((Ground, Ground, Ground), pixel);
                }

                colours.Add(pixel);
            }
        }

        Assert.Contains((Ground, Ground, Ground), colours);
        // The ground is one colour and the pattern may add one more. A count of 1 is allowed for a
        // key whose pattern shows nothing but ground.
        Assert.InRange(colours.Count, 1, 2);
    }

    [Fact]
    public void DifferentKeysDrawDifferentPicturesAndOneKeyAlwaysTheSame()
    {
        var first = ImageResult.FromMemory(Identicon.Png("00000000000000AA", Side, Side), ColorComponents.RedGreenBlue).Data;

        Assert.Equal(first, ImageResult.FromMemory(Identicon.Png("00000000000000AA", Side, Side), ColorComponents.RedGreenBlue).Data);
        // The two keys differ only in their last character, so even the smallest change of a key
        // has to show.
        Assert.NotEqual(first, ImageResult.FromMemory(Identicon.Png("00000000000000AB", Side, Side), ColorComponents.RedGreenBlue).Data);
    }

    private static (byte, byte, byte) Pixel(ImageResult image, int x, int y)
    {
        // Rows are stored one after another with three bytes a pixel: in a picture 70 wide, the
        // pixel at x = 2, y = 1 starts at (70 + 2) * 3 = 216.
        var at = ((y * image.Width) + x) * 3;
        return (image.Data[at], image.Data[at + 1], image.Data[at + 2]);
    }
}
