namespace Quillmoor.Desktop.Rendering;

/// <summary>A rectangle of the window in pixels, x to the right and y down; empty when it has no inside.</summary>
internal readonly record struct PixelBox(float X0, float Y0, float X1, float Y1)
{
    public static PixelBox Empty { get; } = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>All of any window.</summary>
    public static PixelBox Everything { get; } = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public bool IsEmpty => !(X0 < X1 && Y0 < Y1);

    public PixelBox Union(PixelBox other) =>
        other.IsEmpty ? this : IsEmpty ? other : new(MathF.Min(X0, other.X0), MathF.Min(Y0, other.Y0), MathF.Max(X1, other.X1), MathF.Max(Y1, other.Y1));

    public PixelBox Intersect(PixelBox other) =>
        new(MathF.Max(X0, other.X0), MathF.Max(Y0, other.Y0), MathF.Min(X1, other.X1), MathF.Min(Y1, other.Y1));

    /// <summary>The smallest box of whole pixels that holds this one and <paramref name="margin"/> more on every side.</summary>
    public PixelBox Grown(float margin) =>
        IsEmpty ? this : new(MathF.Floor(X0 - margin), MathF.Floor(Y0 - margin), MathF.Ceiling(X1 + margin), MathF.Ceiling(Y1 + margin));

    public bool Overlaps(PixelBox other) => !Intersect(other).IsEmpty;
}
