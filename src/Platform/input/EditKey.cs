namespace Platform.Input;

/// <summary>The keys that edit or leave a text field; a held key repeats.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,

    /// <summary>Tab: focus to the next field.</summary>
    Next,

    /// <summary>Shift and Tab: focus to the previous field.</summary>
    Previous,

    /// <summary>Enter: the form is sent.</summary>
    Submit,
}
