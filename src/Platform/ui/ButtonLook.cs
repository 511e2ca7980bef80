using System.Numerics;

namespace Platform.UI;

/// <summary>
/// How a button shows its state, for the renderer: lighter under the mouse, darker and a little
/// smaller while held down, dim while it cannot be pressed. A button's children share its look.
/// </summary>
public static class ButtonLook
{
    public const float HoverTint = 1.15f;
    public const float PressedTint = 0.8f;
    public const float DisabledTint = 0.7f;
    public const float PressedScale = 0.94f;

    /// <summary>The brightness factor of the button's graphics and those of its children.</summary>
    public static float Tint(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return !button.Interactable ? DisabledTint : button.IsPressed ? PressedTint : button.IsHovered ? HoverTint : 1f;
    }

    /// <summary>
    /// The shrink of a held button about the centre of its rectangle (<paramref name="min"/> and
    /// <paramref name="size"/> in its own frame), to be put before its element's transform.
    /// </summary>
    public static Matrix3x2 Scale(Button button, Vector2 size, Vector2 min)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.IsPressed || !button.Interactable)
        {
            return Matrix3x2.Identity;
        }

        return Matrix3x2.CreateScale(PressedScale, min + (size / 2f));
    }
}
