using Platform.UI;

namespace Quillmoor.Desktop.Showcase;

/// <summary>A small texture of soft diagonal stripes, redrawn shifted on demand, to show textures and their updates.</summary>
internal sealed class StripeTexture
{
    private const int Size = 64;
    private const int Period = 16;

    public StripeTexture()
    {
        Draw(0);
    }

    public Texture Texture { get; } = new(Size, Size);

    /// <summary>Redraws the stripes moved along by <paramref name="phase"/> steps.</summary>
    public void Shift(int phase)
    {
        Draw(phase);
        Texture.Touch();
    }

    private void Draw(int phase)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var t = ((x + y + (phase * 4)) % Period) / (float)Period;
                // white, with a gentle darker band in each period, so the tint shows through as the block's own colour
                var shade = 1f - (0.16f * MathF.Max(0f, MathF.Sin(t * MathF.PI * 2f)));
                Texture.SetPixel(x, y, new Color(shade, shade, shade));
            }
        }
    }
}
