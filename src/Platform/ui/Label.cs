namespace Platform.UI;

/// <summary>
/// A text label. With rich text on, the tag &lt;size=N&gt; draws what follows at size N, up to
/// its &lt;/size&gt; or, unclosed, to the end; any other text is drawn literally.
/// </summary>
public sealed class Label : Graphic
{
    private string text = string.Empty;
    private float fontSize = 36f;
    private TextRun[] runs = [];
    private bool runsDirty = true;
    private bool richText = true;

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
    /// <summary>Whether size tags are read as tags; when off they are drawn as text.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (value != richText)
            {
                richText = value;
                runsDirty = true;
            }
        }
    }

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
    public string PlainText
    {
        get
        {
            var parts = Runs;
            return parts.Length == 1 ? parts[0].Text : string.Concat(Array.ConvertAll(parts, static r => r.Text));
        }
    }

    protected internal override Component CloneShallow()
    {
        var c = (Label)base.CloneShallow();
        c.runsDirty = true;
        return c;
    }
}
