using System.Numerics;

namespace Platform.UI;

/// <summary>A drawable region of a texture, or a named glyph drawn by the renderer.</summary>
public sealed class Sprite
{
    /// <summary>The whole texture, pivot at its centre.</summary>
    public Sprite(Texture texture)
        : this(texture, new SpriteRect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f))
    {
    }

    /// <summary>A region of the texture; the rectangle must lie inside it.</summary>
    public Sprite(Texture texture, SpriteRect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0f || rect.Y < 0f || rect.Width < 0f || rect.Height < 0f ||
            rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
        {
            throw new ArgumentException($"the rectangle {rect} does not lie inside the {texture.Width}x{texture.Height} texture", nameof(rect));
        }

        Texture = texture;
        Name = string.Empty;
        Rect = rect;
        Pivot = pivot;
    }

    private Sprite(string name)
    {
        Name = name;
    }

    /// <summary>The texture, or null for a glyph sprite that the renderer draws itself.</summary>
    public Texture? Texture { get; }

    /// <summary>The glyph's name, such as "infinity" or "diamond"; empty for a texture sprite.</summary>
    public string Name { get; }

    /// <summary>The region of the texture drawn; empty for a glyph.</summary>
    public SpriteRect Rect { get; }

    /// <summary>The sprite's reference point as a fraction of its region, (0, 0) at its lower left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>A sprite the renderer draws as a vector glyph of the given name.</summary>
    public static Sprite Glyph(string name) => new(name);

    /// <summary>A sprite with no pixels, a zero region and a zero pivot; drawing it shows nothing.</summary>
    public static Sprite Empty { get; } = new(new Texture(0, 0), default, Vector2.Zero);
}
