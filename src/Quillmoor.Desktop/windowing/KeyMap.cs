/*
 * Holds the fixed table that pairs the game's own key names with Raylib's, for code that reads the
 * keyboard to walk through.
 */
using Platform.Input;
using Raylib_cs;

namespace Quillmoor.Desktop.Windowing;

/// <summary>The keyboard keys the game looks at, and the Raylib key behind each.</summary>
internal static class KeyMap
{
    /// <summary>
    /// A list of pairs rather than a lookup by game key, because Enter and Shift each appear twice,
    /// for the main and keypad Enter and for the left and right Shift. A reader must combine such
    /// pairs, or the second would hide the first. The keypad digits, by contrast, keep names apart
    /// from the top row's.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Space, KeyboardKey.Space),
        (Key.Back, KeyboardKey.Backspace),
        (Key.F11, KeyboardKey.F11),
        (Key.F12, KeyboardKey.F12),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Digit1, KeyboardKey.One),
        (Key.Digit2, KeyboardKey.Two),
        (Key.Digit3, KeyboardKey.Three),
        (Key.Digit4, KeyboardKey.Four),
        (Key.Digit5, KeyboardKey.Five),
        (Key.Keypad1, KeyboardKey.Kp1),
        (Key.Keypad2, KeyboardKey.Kp2),
        (Key.Keypad3, KeyboardKey.Kp3),
        (Key.Keypad4, KeyboardKey.Kp4),
        (Key.Keypad5, KeyboardKey.Kp5),
        (Key.Enter, KeyboardKey.KpEnter),
        (Key.Tab, KeyboardKey.Tab),
        (Key.Shift, KeyboardKey.LeftShift),
        (Key.Shift, KeyboardKey.RightShift),
        (Key.H, KeyboardKey.H),
        (Key.L, KeyboardKey.L),
        (Key.P, KeyboardKey.P),
        (Key.S, KeyboardKey.S),
        (Key.V, KeyboardKey.V),
        (Key.X, KeyboardKey.X),
    ];
}
