namespace Platform.UI;

/// <summary>
/// Opacity and pointer behaviour for an element and everything under it. Alphas of nested
/// groups multiply; any group that is not interactable disables the controls under it; a
/// group that does not block the pointer lets it pass through its whole subtree.
/// </summary>
public sealed class GroupOpacity : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksPointer { get; set; } = true;
}
