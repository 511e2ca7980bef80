using System.Numerics;
using Platform.UI;

namespace Platform.Hosting;

/// <summary>One graphic to draw: what, where (canvas frame) and how opaque after its groups.</summary>
public struct DrawCommand
{
    public Graphic Graphic;

    /// <summary>From the element's own frame (origin at its pivot) to the canvas.</summary>
    public Matrix3x2 Transform;

    /// <summary>Lower-left corner of the rectangle in the element's frame.</summary>
    public Vector2 Min;

    public Vector2 Size;

    /// <summary>Product of the opacities of the groups above it.</summary>
    public float Alpha;

    /// <summary>Brightness factor: below 1 while a button is pressed or disabled.</summary>
    public float Tint;
}
