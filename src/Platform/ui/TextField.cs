using System.Numerics;
using System.Text;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// A one-line text entry: the text, a caret that blinks on the game clock while the field has
/// the focus, a maximum length, and a masked form for passwords. It takes the keyboard only
/// through the <see cref="TextFieldGroup"/> above it, which keeps the focus; a press on the
/// field gives it the focus with the caret at the end.
/// </summary>
public sealed class TextField : Component, IPointerDownHandler
{
    /// <summary>What a masked field shows for each character: a bullet, which sits in the middle of the line as an asterisk does not.</summary>
    public const char MaskCharacter = '\u2022';

    /// <summary>A full blink, on and off, in seconds of game time.</summary>
    public const double BlinkPeriod = 1.0;

    private string text = string.Empty;
    private int caret;
    private int maxLength = 64;
    private double lastEdit;

    internal Label? textLabel;
    internal Label? placeholderLabel;
    internal TextCaret? caretGraphic;

    /// <summary>Raised after every change of <see cref="Text"/>.</summary>
    public UiEvent OnValueChanged { get; } = new();

    public string Text
    {
        get => text;
        set
        {
            text = Clip(Clean(value ?? string.Empty), maxLength);
            caret = text.Length;
            Changed();
        }
    }

    /// <summary>The caret's place: the number of characters (UTF-16 units) before it.</summary>
    public int CaretIndex
    {
        get => caret;
        set => caret = SnapToCharacter(Math.Clamp(value, 0, text.Length));
    }

    /// <summary>The most characters the field holds; typing and pasting stop there.</summary>
    public int MaxLength
    {
        get => maxLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            maxLength = value;
            if (text.Length > maxLength)
            {
                Text = text;
            }
        }
    }

    /// <summary>Whether the text is shown as <see cref="MaskCharacter"/>s (a password).</summary>
    public bool Masked { get; set; }

    public bool IsFocused { get; internal set; }

    /// <summary>What the field shows: the text, or one mask character per character when masked.</summary>
    public string ShownText => Masked ? new string(MaskCharacter, text.EnumerateRunes().Count()) : text;

    /// <summary>Whether the caret is drawn this frame: only with the focus, on for the first half of each blink.</summary>
    public bool CaretVisible => IsFocused && IsActiveAndEnabled && (World.Clock.Time - lastEdit) % BlinkPeriod < BlinkPeriod / 2;

    /// <summary>
    /// Makes a field on <paramref name="element"/>: a rounded background that catches the
    /// pointer, the text left-aligned in it, a dim placeholder shown while it is empty, and the caret.
    /// </summary>
    public static TextField AddTo(Element element, float fontSize, Color textColor, Color background, string placeholder = "")
    {
        ArgumentNullException.ThrowIfNull(element);
        element.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 24f, Color = background });
        var field = element.AddComponent(new TextField());
        var inner = element.AddChild("Inner").Stretch();
        inner.SizeDelta = new Vector2(-2f * fontSize * 0.6f, 0f);
        var hint = inner.AddChild("Placeholder").Stretch();
        field.placeholderLabel = hint.AddComponent(new Label
        {
            Text = placeholder,
            FontSize = fontSize,
            Color = textColor.WithAlpha(textColor.A * 0.45f),
            Alignment = TextAlignment.MiddleLeft,
            WordWrap = false,
            RichText = false,
        });
        field.textLabel = inner.AddChild("Text").Stretch().AddComponent(new Label
        {
            FontSize = fontSize,
            Color = textColor,
            Alignment = TextAlignment.MiddleLeft,
            WordWrap = false,
            ShrinkToFit = true,
            RichText = false,
        });
        field.caretGraphic = inner.AddChild("Caret").Stretch().AddComponent(new TextCaret(field) { Color = textColor, RaycastTarget = false });
        field.Changed();
        return field;
    }

    /// <summary>Types <paramref name="typed"/> at the caret, as much of it as the maximum length leaves room for.</summary>
    public void Insert(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var clean = Clip(Clean(typed), maxLength - text.Length);
        if (clean.Length == 0)
        {
            return;
        }

        text = text.Insert(caret, clean);
        caret += clean.Length;
        Changed();
    }

    /// <summary>Applies one edit key; the ones that move the focus or send the form are the group's.</summary>
    public void Apply(EditKey key)
    {
        switch (key)
        {
            case EditKey.Backspace when caret > 0:
                var before = StepBack(caret);
                text = text.Remove(before, caret - before);
                caret = before;
                Changed();
                break;
            case EditKey.Delete when caret < text.Length:
                text = text.Remove(caret, StepForward(caret) - caret);
                Changed();
                break;
            case EditKey.Left:
                caret = StepBack(caret);
                Touched();
                break;
            case EditKey.Right:
                caret = StepForward(caret);
                Touched();
                break;
            case EditKey.Home:
                caret = 0;
                Touched();
                break;
            case EditKey.End:
                caret = text.Length;
                Touched();
                break;
        }
    }

    /// <summary>Gives this field the focus of its group.</summary>
    public void Focus() => Element.GetComponentInParent<TextFieldGroup>()?.Focus(this);

    void IPointerDownHandler.OnPointerDown(Vector2 canvasPosition)
    {
        Focus();
        caret = text.Length;
        Touched();
    }

    internal void Touched() => lastEdit = World.Clock.Time;

    protected internal override void OnDisable() => Element.GetComponentInParent<TextFieldGroup>()?.Blur(this);

    private void Changed()
    {
        if (textLabel is not null)
        {
            textLabel.Text = ShownText;
        }

        placeholderLabel?.Element.SetActive(text.Length == 0);
        if (IsAttached && (Element.World is not null || Platform.Hosting.World.HasCurrent))
        {
            Touched();
        }

        OnValueChanged.Invoke();
    }

    // the caret never stands between the halves of a surrogate pair
    private int SnapToCharacter(int index) => index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) ? index - 1 : index;

    private int StepBack(int index) => index >= 2 && char.IsLowSurrogate(text[index - 1]) && char.IsHighSurrogate(text[index - 2]) ? index - 2 : Math.Max(0, index - 1);

    private int StepForward(int index) => index + 2 <= text.Length && char.IsHighSurrogate(text[index]) && char.IsLowSurrogate(text[index + 1]) ? index + 2 : Math.Min(text.Length, index + 1);

    private static string Clean(string value)
    {
        var kept = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (!char.IsControl(c))
            {
                kept.Append(c);
            }
        }

        return kept.ToString();
    }

    // never cuts a surrogate pair in two
    private static string Clip(string value, int room)
    {
        if (value.Length <= room)
        {
            return value;
        }

        if (room <= 0)
        {
            return string.Empty;
        }

        return char.IsHighSurrogate(value[room - 1]) ? value[..(room - 1)] : value[..room];
    }
}
