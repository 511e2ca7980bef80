namespace Platform.UI;

/// <summary>An on/off switch: a click flips it; <see cref="Graphic"/> is shown only while on.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool isOn = true;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The element shown while the toggle is on.</summary>
    public Element? Graphic { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            Graphic?.SetActive(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising the change event.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Graphic?.SetActive(value);
    }

    bool IPointerClickHandler.IsInteractable => Interactable && IsActiveAndEnabled;

    void IPointerClickHandler.OnPointerClick() => IsOn = !IsOn;
}
