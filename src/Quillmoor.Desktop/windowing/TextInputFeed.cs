using System.Text;
using Platform.Input;
using Raylib_cs;

namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// Hands the frame's text input to the world: the characters Raylib produced with the player's
/// keyboard layout, the edit keys pressed or repeating while held, and the clipboard's text on
/// Ctrl+V (Cmd+V on macOS).
/// </summary>
internal sealed class TextInputFeed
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

    // kept for the run: a frame with nothing typed allocates nothing
    private readonly StringBuilder typed = new();
    private readonly Func<KeyboardKey, bool> wasPressed;

    /// <param name="wasPressed">Whether the key's press is in this frame's queue of presses.</param>
    public TextInputFeed(Func<KeyboardKey, bool> wasPressed)
    {
        this.wasPressed = wasPressed;
    }

    public void Feed(InputState input)
    {
        typed.Clear();
        Span<char> units = stackalloc char[2];
        for (var code = Raylib.GetCharPressed(); code != 0; code = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(code))
            {
                typed.Append(units[..new Rune(code).EncodeToUtf16(units)]);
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
