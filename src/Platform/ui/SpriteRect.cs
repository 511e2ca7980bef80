namespace Platform.UI;

/// <summary>A region of a texture in pixels, measured from its top left corner like its rows.</summary>
public readonly record struct SpriteRect(float X, float Y, float Width, float Height);
