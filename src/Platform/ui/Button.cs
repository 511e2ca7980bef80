namespace Platform.UI;

/// <summary>A clickable element; renderers tint its element while it is pressed or disabled.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer that went down on this button is still down.</summary>
    public bool IsPressed { get; internal set; }

    public bool IsHovered { get; internal set; }

    bool IPointerClickHandler.IsInteractable => Interactable && IsActiveAndEnabled;

    void IPointerClickHandler.OnPointerClick() => OnClick.Invoke();

    protected internal override Component CloneShallow()
    {
        var c = (Button)base.CloneShallow();
        c.OnClick = OnClick.Copy();
        c.IsPressed = false;
        c.IsHovered = false;
        return c;
    }
}
