namespace Platform.UI;

/// <summary>
/// A picture in memory, RGBA8 rows from the top. Renderers upload it on first use and again
/// whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? rgba = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
        {
            throw new ArgumentException("pixel buffer does not match the texture size", nameof(rgba));
        }
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Lets renderers know the pixels changed.</summary>
    public void Touch() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        var at = ((y * Width) + x) * 4;
        Pixels[at] = c.R8;
        Pixels[at + 1] = c.G8;
        Pixels[at + 2] = c.B8;
        Pixels[at + 3] = c.A8;
    }
}
