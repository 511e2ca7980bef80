using Platform.UI;

namespace Quillmoor.Desktop.Rendering;

/// <summary>A label's layout, kept until its text, size, box or settings change.</summary>
internal sealed class LabelLayout
{
    private string? text;
    private float fontSize;
    private float width;
    private float height;
    private TextAlignment alignment;
    private bool wordWrap;
    private bool shrinkToFit;
    private bool richText;
    private bool bold;

    public TextLayout Layout { get; } = new();

    public TextLayout For(Label label, float boxWidth, float boxHeight, IGlyphMetrics metrics)
    {
        if (!ReferenceEquals(text, label.Text) || fontSize != label.FontSize || width != boxWidth || height != boxHeight ||
            alignment != label.Alignment || wordWrap != label.WordWrap || shrinkToFit != label.ShrinkToFit || richText != label.RichText || bold != label.Bold)
        {
            text = label.Text;
            fontSize = label.FontSize;
            width = boxWidth;
            height = boxHeight;
            alignment = label.Alignment;
            wordWrap = label.WordWrap;
            shrinkToFit = label.ShrinkToFit;
            richText = label.RichText;
            bold = label.Bold;
            // a bold label's strokes reach a hair past each glyph's advance: it is laid out in a box
            // that much narrower, so the thickened ink still fits the box and sits centred in it
            var inkWidth = label.Bold ? Math.Max(0f, boxWidth - (Renderer.BoldWidth * fontSize)) : boxWidth;
            Layout.Compute(label.Runs, inkWidth, boxHeight, alignment, wordWrap, shrinkToFit, metrics);
        }

        return Layout;
    }
}
