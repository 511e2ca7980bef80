namespace Platform.UI;

/// <summary>
/// A clickable element: a press and a release over it click it while it and every group
/// above it are interactable. Renderers tint its element while it is pressed or disabled.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer that went down on this button is still down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True while the mouse is over this button (and nothing above it catches the pointer).</summary>
    public bool IsHovered { get; internal set; }

    bool IPointerClickHandler.IsInteractable => Interactable && IsActiveAndEnabled;

    void IPointerClickHandler.OnPointerClick() => OnClick.Invoke();

    protected internal override Component CloneShallow()
    {
        var c = (Button)base.CloneShallow();
        c.IsPressed = false;
        c.IsHovered = false;
        return c;
    }
}
