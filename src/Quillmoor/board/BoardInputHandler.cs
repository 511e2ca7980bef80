using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Feeds the primary pointer to the board once a frame while board input is on. Positions are
/// screen pixels with the origin at the lower left. Disabling the component is how input is
/// switched off; <see cref="isButtonPressed"/> keeps its value meanwhile, and is forgotten when
/// input comes back: a press this component saw before it went off (the tap on a HUD button that
/// opened a popup) is not the press of the release that comes after it (the tap that closed it).
/// </summary>
public sealed class BoardInputHandler : Component
{
    /// <summary>Whether the primary pointer is down, as last seen.</summary>
    internal bool isButtonPressed;

    public event Action<Vector2>? OnPress;

    public event Action<Vector2>? OnRelease;

    /// <summary>Every frame, pressed or not.</summary>
    public event Action<bool, Vector2>? OnMoveWhenPressed;

    public bool IsButtonPressed => isButtonPressed;

    protected override void OnEnable() => isButtonPressed = false;

    protected override void Update()
    {
        var input = World.Input;
        var position = input.PointerPosition;
        if (input.PointerPressedThisFrame)
        {
            isButtonPressed = true;
            OnPress?.Invoke(position);
        }

        // a release whose press this component never saw belongs to whatever took the press: the
        // tap on a popup's button that closed the last popup and switched board input back on
        if (input.PointerReleasedThisFrame && isButtonPressed)
        {
            isButtonPressed = false;
            OnRelease?.Invoke(position);
        }

        OnMoveWhenPressed?.Invoke(isButtonPressed, position);
    }
}
