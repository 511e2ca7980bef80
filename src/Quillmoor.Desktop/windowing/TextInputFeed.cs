using System.Text;
using Platform.Input;
using Raylib_cs;

namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// Hands the frame's text input to the world: the characters Raylib produced with the player's
/// keyboard layout, the edit keys pressed or repeating while held, and the clipboard's text on
/// Ctrl+V (Cmd+V on macOS).
/// </summary>
internal static class TextInputFeed
{
    private static readonly (KeyboardKey Raylib, EditKey Key)[] EditKeys =
    [
        (KeyboardKey.Backspace, EditKey.Backspace),
        (KeyboardKey.Delete, EditKey.Delete),
        (KeyboardKey.Left, EditKey.Left),
        (KeyboardKey.Right, EditKey.Right),
        (KeyboardKey.Home, EditKey.Home),
        (KeyboardKey.End, EditKey.End),
        (KeyboardKey.Enter, EditKey.Submit),
        (KeyboardKey.KpEnter, EditKey.Submit),
    ];

    /// <param name="wasPressed">Whether the key's press is in this frame's queue of presses.</param>
    public static void Feed(InputState input, Func<KeyboardKey, bool> wasPressed)
    {
        var typed = new StringBuilder();
        for (var code = Raylib.GetCharPressed(); code != 0; code = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(code))
            {
                typed.Append(new Rune(code).ToString());
            }
        }

        var command = OperatingSystem.IsMacOS()
            ? Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper)
            : Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (command && wasPressed(KeyboardKey.V) && Raylib.GetClipboardText_() is { Length: > 0 } clipboard)
        {
            typed.Append(clipboard);
        }

        if (typed.Length > 0)
        {
            input.TypeText(typed.ToString());
        }

        foreach (var (raylib, key) in EditKeys)
        {
            if (wasPressed(raylib) || Raylib.IsKeyPressedRepeat(raylib))
            {
                input.PressEditKey(key);
            }
        }

        if (wasPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab))
        {
            var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            input.PressEditKey(shift ? EditKey.Previous : EditKey.Next);
        }
    }
}
