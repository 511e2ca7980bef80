using Platform.Input;
using Platform.UI;

namespace Quillmoor;

/// <summary>Space or Enter presses the button on this element, as a tap would, while it is shown and pressable.</summary>
public sealed class KeyboardTap : Component
{
    private Button? button;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Update()
    {
        var input = World.Input;
        if (button is { Interactable: true } b && (input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.Enter)))
        {
            b.OnClick.Invoke();
        }
    }
}
