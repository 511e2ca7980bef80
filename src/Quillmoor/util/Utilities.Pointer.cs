using System.Numerics;
using Platform.Hosting;
using Platform.Input;

namespace Fernhollow;

public static partial class Utilities
{
    private static InputState Input => World.Current.Input;

    /// <summary>
    /// The screen position of the pointer while it touches: a touch, or the mouse from the
    /// frame its button goes down to the frame it comes up. (0, 0) when nothing touches.
    /// </summary>
    public static Vector2 MousePosition()
    {
        var input = Input;
        var touching = input.TouchCount > 0 || input.PointerDown || input.PointerReleasedThisFrame;
        return touching ? input.PointerPosition : Vector2.Zero;
    }

    /// <summary>The mouse button or the first touch went down in this frame.</summary>
    public static bool MouseDown() => Input.PointerPressedThisFrame;

    /// <summary>The mouse button or the first touch came up in this frame.</summary>
    public static bool MouseUp() => Input.PointerReleasedThisFrame;

    /// <summary>The mouse button is not held and nothing touches.</summary>
    public static bool MouseNone() => !Input.PointerDown && Input.TouchCount == 0;
}
