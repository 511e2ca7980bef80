namespace Platform.UI;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One piece of a label's text drawn at one size.</summary>
public readonly record struct TextRun(string Text, float FontSize);

/// <summary>
/// A text label. With rich text on, the tag &lt;size=N&gt;…&lt;/size&gt; draws its part at size N;
/// any other text is drawn literally.
/// </summary>
public sealed class Label : Graphic
{
    private string text = string.Empty;
    private float fontSize = 36f;
    private TextRun[] runs = [];
    private bool runsDirty = true;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (value != text)
            {
                text = value;
                runsDirty = true;
            }
        }
    }

    public float FontSize
    {
        get => fontSize;
        set
        {
            if (value != fontSize)
            {
                fontSize = value;
                runsDirty = true;
            }
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }

    /// <summary>Wraps lines at the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Shrinks the text to fit the rectangle when it would overflow.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The text split into runs by size tags; cached until the text or size changes.</summary>
    public TextRun[] Runs
    {
        get
        {
            if (runsDirty)
            {
                runs = RichText ? RichTextParser.Parse(text, fontSize) : [new TextRun(text, fontSize)];
                runsDirty = false;
            }

            return runs;
        }
    }

    /// <summary>The text without its tags.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));

    protected internal override Component CloneShallow()
    {
        var c = (Label)base.CloneShallow();
        c.runsDirty = true;
        return c;
    }
}
