/*
 * Checks how ImageUtils.CreateSprite treats its source rectangle. A rectangle over the whole
 * texture reuses that texture, a smaller one gets a texture of its own size holding the chosen
 * pixels, and unusable input gives the shared Sprite.Empty, compared by reference.
 */
using System.Drawing;
using System.Numerics;
using Fernhollow;
using Platform.UI;

namespace Quillmoor.Tests.Util;

public class ImageUtilsTests
{
    [Fact]
    public void ASpriteOverTheWholeTextureSharesIt()
    {
        var texture = new Texture(4, 4);
        Assert.Same(texture, ImageUtils.CreateSprite(texture, new Rectangle(0, 0, 4, 4), new Vector2(0.5f)).Texture);
    }

    [Fact]
    public void ASpriteOverPartOfTheTextureHoldsExactlyThosePixels()
    {
        var texture = new Texture(3, 3);
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                // The red value encodes the position as 10 * y + x, so column 2 of row 1 holds 12
                // and a swap of the axes would show.
                texture.SetPixel(x, y, Platform.UI.Color.FromBytes((byte)((10 * y) + x), 0, 0));
            }
        }

        var sprite = ImageUtils.CreateSprite(texture, new Rectangle(1, 1, 2, 2), Vector2.Zero);

        Assert.Equal((2, 2), (sprite.Texture!.Width, sprite.Texture.Height));
        // A pixel takes four bytes, so i * 4 picks the red ones.
        Assert.Equal(new byte[] { 11, 12, 21, 22 }, Enumerable.Range(0, 4).Select(i => sprite.Texture.Pixels[i * 4]));
    }

    /// <summary>
    /// In order: no width, a negative x, a right edge at 3 + 2 = 5 on a texture 4 wide, a width of
    /// 5, and a pivot that is not a number on a rectangle that does fit.
    /// </summary>
    public static TheoryData<int, int, int, int, float> BadCases => new()
    {
        { 0, 0, 0, 4, 0.5f },
        { -1, 0, 2, 2, 0.5f },
        { 3, 3, 2, 2, 0.5f },
        { 0, 0, 5, 4, 0.5f },
        { 0, 0, 4, 4, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadCases))]
    public void ARectThatDoesNotFitGivesTheEmptySpriteInsteadOfAnError(int x, int y, int w, int h, float pivot) =>
        Assert.Same(Sprite.Empty, ImageUtils.CreateSprite(new Texture(4, 4), new Rectangle(x, y, w, h), new Vector2(pivot)));

    [Fact]
    public void NoTextureGivesTheEmptySprite() =>
        Assert.Same(Sprite.Empty, ImageUtils.CreateSprite(null, new Rectangle(0, 0, 4, 4), new Vector2(0.5f)));
}
