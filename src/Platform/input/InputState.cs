using System.Numerics;

namespace Platform.Input;

/// <summary>Keys the game and the hosts look at.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Back,
    F11,
    F12,
    Left,
    Right,
    Up,
    Down,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Keypad1,
    Keypad2,
    Keypad3,
    Keypad4,
    Keypad5,
    Tab,

    /// <summary>Either shift key.</summary>
    Shift,
    H,
    L,
    P,
    S,
    V,
    X,
}

/// <summary>
/// The pointer and keyboard as seen this frame. Text typed this frame comes as characters in
/// the player's own keyboard layout (<see cref="TypedText"/>, pasted text included) and the
/// edit keys pressed or repeated (<see cref="EditKeys"/>), each in the order they came. The pointer is the mouse, or on a touch
/// screen the first touch; positions are screen pixels of the canvas viewport, origin at its
/// lower left. The host fills this in before each frame; a press and a release reported
/// before the same frame both count in it. The frame clears the once-per-frame flags at its end.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> pressed = [];
    private readonly System.Text.StringBuilder typed = new();
    private readonly List<EditKey> editKeys = [];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Number of touches on a touch screen; 0 with a mouse.</summary>
    public int TouchCount { get; private set; }

    /// <summary>The viewport's size in pixels, taken from the canvas at the start of each frame.</summary>
    public Vector2 ScreenSize { get; internal set; }

    /// <summary>The characters typed or pasted this frame.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public IReadOnlyList<EditKey> EditKeys => editKeys;

    public bool IsKeyDown(Key key) => down.Contains(key);

    public bool WasKeyPressed(Key key) => pressed.Contains(key);

    /// <summary>
    /// Marks a press as used up: whoever looks at the keys later in this frame does not see it,
    /// so the key that pressed a popup's button does not also drop a block or take an overlay away.
    /// </summary>
    public void Consume(Key key) => pressed.Remove(key);

    /// <summary>The pointer's look the game asks for, set by the pointer routing each frame.</summary>
    public PointerCursor Cursor { get; internal set; }

    /// <summary>Begins a frame: what was pressed or released last frame is over.</summary>
    internal void BeginFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        pressed.Clear();
        typed.Clear();
        TypedText = string.Empty;
        editKeys.Clear();
    }

    /// <summary>Text the player typed or pasted; control characters are the edit keys' business and are dropped.</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                typed.Append(c);
            }
        }

        TypedText = typed.ToString();
    }

    /// <summary>An edit key pressed, or repeated while held.</summary>
    public void PressEditKey(EditKey key) => editKeys.Add(key);

    /// <summary>Moves the pointer (screen pixels, origin lower left).</summary>
    public void SetPointer(Vector2 position, bool isDown, int touches = 0)
    {
        PointerPosition = position;
        TouchCount = touches;
        if (isDown && !PointerDown)
        {
            PointerPressedThisFrame = true;
        }
        else if (!isDown && PointerDown)
        {
            PointerReleasedThisFrame = true;
        }

        PointerDown = isDown;
    }

    public void SetKey(Key key, bool isDown)
    {
        if (isDown && down.Add(key))
        {
            pressed.Add(key);
        }
        else if (!isDown)
        {
            down.Remove(key);
        }
    }
}
