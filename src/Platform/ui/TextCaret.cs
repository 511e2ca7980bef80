namespace Platform.UI;

/// <summary>
/// The caret of a <see cref="TextField"/>: a thin bar after its <see cref="CaretIndex"/>th
/// character. It covers the same box as the field's text, so a renderer finds the bar's place
/// by measuring the shown text up to the caret.
/// </summary>
public sealed class TextCaret : Graphic
{
    private readonly TextField owner;

    public TextCaret(TextField field)
    {
        owner = field;
    }

    /// <summary>The label whose text the caret stands in.</summary>
    public Label? Text => owner.textLabel;

    /// <summary>How many shown characters (not UTF-16 units) lie before the caret.</summary>
    public int CaretIndex
    {
        get
        {
            var n = 0;
            foreach (var _ in owner.Text.AsSpan(0, owner.CaretIndex).EnumerateRunes())
            {
                n++;
            }

            return n;
        }
    }

    public bool Visible => owner.CaretVisible;
}
