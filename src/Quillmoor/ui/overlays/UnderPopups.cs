using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Keeps an overlay out of sight while any popup is open over it: the popup brings its own
/// dimmed backdrop, so the player sees only that popup over one dimmed layer, never the
/// overlay's wider panel or a second shade. The overlay stays active for the game flow, which
/// still waits for its tap once the popups are gone.
/// </summary>
public sealed class UnderPopups : Component
{
    private GroupOpacity? group;

    /// <summary>Whether the popup registry of this world has a popup open.</summary>
    public bool IsCovered => (PopupManager.In(World)?.GetActivePopupsCount() ?? 0) > 0;

    protected override void OnEnable()
    {
        group ??= Element.GetComponent<GroupOpacity>() ?? Element.AddComponent<GroupOpacity>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (group is not null)
        {
            group.Alpha = IsCovered ? 0f : 1f;
        }
    }
}
