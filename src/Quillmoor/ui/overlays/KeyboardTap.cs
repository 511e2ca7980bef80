using Fernhollow;
using Platform.Input;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Space or Enter presses the button on this element, as a tap would, while it is shown and
/// pressable and no popup lies over it (the starting-block choice opens over the tutorial), nor
/// the consent form, which stands over everything until it is answered.
/// </summary>
public sealed class KeyboardTap : Component
{
    private Button? button;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Update()
    {
        var input = World.Input;
        if (button is { Interactable: true } b
            && (input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.Enter))
            && (!PopupManager.ExistsIn(World) || PopupManager.In(World)!.GetActivePopupsCount() == 0)
            && World.FindComponent<ConsentInit>() is not { IsFormShown: true })
        {
            b.OnClick.Invoke();
        }
    }
}
