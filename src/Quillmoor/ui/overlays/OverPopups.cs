using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Keeps the open popup out of sight while a form of its own lies over it (the sign-in form
/// opened from the profile): the form brings its own dimmed backdrop and card, so the popup's
/// card and second shade must not show through. The popup comes back as the form goes.
/// </summary>
public sealed class OverPopups : Component
{
    private GroupOpacity? hidden;

    protected override void Update()
    {
        var top = PopupManager.In(World)?.TopPopup?.Element.GetComponent<GroupOpacity>();
        if (top == hidden)
        {
            // set only when something else gave it back, so a still frame stays unchanged
            if (top is { Alpha: > 0f })
            {
                top.Alpha = 0f;
            }

            return;
        }

        Restore();
        hidden = top;
        if (top is not null)
        {
            top.Alpha = 0f;
        }
    }

    protected override void OnDisable() => Restore();

    private void Restore()
    {
        if (hidden is not null)
        {
            hidden.Alpha = 1f;
            hidden = null;
        }
    }
}
