using Platform.Input;

namespace Platform.UI;

/// <summary>
/// The text fields of one form, in the tree's order below this element. At most one of them
/// has the focus; each frame that one gets the frame's typed text and edit keys. Tab moves
/// the focus to the next field and Shift and Tab to the previous one, both round the end;
/// Enter raises <see cref="OnSubmit"/>. Beside a <see cref="FocusGroup"/> on the same element,
/// which then moves the focus between fields and buttons alike, Tab is that group's and Enter
/// sends the form only from a field.
/// </summary>
public sealed class TextFieldGroup : Component
{
    private readonly List<TextField> fields = [];

    public UiEvent OnSubmit { get; } = new();

    public TextField? Focused { get; private set; }

    public void Focus(TextField? field)
    {
        if (Focused == field)
        {
            return;
        }

        if (Focused is not null)
        {
            Focused.IsFocused = false;
        }

        Focused = field;
        if (field is not null)
        {
            field.IsFocused = true;
            field.Touched();
        }
    }

    internal void Blur(TextField field)
    {
        if (Focused == field)
        {
            Focus(null);
        }
    }

    protected internal override void Update()
    {
        var input = World.Input;
        foreach (var key in input.EditKeys)
        {
            var ringed = Element.GetComponent<FocusGroup>() is not null;
            switch (key)
            {
                case EditKey.Next or EditKey.Previous when ringed:
                    break;
                case EditKey.Next:
                    Move(1);
                    break;
                case EditKey.Previous:
                    Move(-1);
                    break;
                case EditKey.Submit when ringed && Focused is null:
                    break;
                case EditKey.Submit:
                    OnSubmit.Invoke();
                    break;
                default:
                    Focused?.Apply(key);
                    break;
            }
        }

        if (input.TypedText.Length > 0)
        {
            Focused?.Insert(input.TypedText);
        }
    }

    private void Move(int step)
    {
        fields.Clear();
        Element.GetComponentsInChildren(fields);
        if (fields.Count == 0)
        {
            return;
        }

        var at = Focused is null ? -1 : fields.IndexOf(Focused);
        var next = at < 0 ? (step > 0 ? 0 : fields.Count - 1) : (at + step + fields.Count) % fields.Count;
        Focus(fields[next]);
    }
}
