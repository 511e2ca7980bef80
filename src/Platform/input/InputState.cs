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
}

/// <summary>
/// The pointer and keyboard as seen this frame. Positions are screen pixels of the canvas
/// viewport, origin at its lower left; the host fills this in before each frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> pressed = [];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Number of touches on a touch screen; 0 with a mouse.</summary>
    public int TouchCount { get; private set; }

    /// <summary>The viewport's size in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; }

    public bool IsKeyDown(Key key) => down.Contains(key);

    public bool WasKeyPressed(Key key) => pressed.Contains(key);

    /// <summary>Begins a frame: what was pressed or released last frame is over.</summary>
    internal void BeginFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        pressed.Clear();
    }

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
