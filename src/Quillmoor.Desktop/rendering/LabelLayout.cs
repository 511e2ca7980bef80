/*
 * Caches the result of laying out one label, so that drawing it again unchanged costs only a few
 * comparisons. For compares the label and box with the values of the last computation and reruns
 * TextLayout.Compute when one differs, always returning the same Layout object.
 */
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

    public TextLayout Layout { get; } = new();

    public TextLayout For(Label label, float boxWidth, float boxHeight, IGlyphMetrics metrics)
    {
        // Text is compared by reference, so an equal but newly created string is laid out again.
        // The metrics are not compared: calls for one label must keep to the same font.
        if (!ReferenceEquals(text, label.Text) || fontSize != label.FontSize || width != boxWidth || height != boxHeight ||
            alignment != label.Alignment || wordWrap != label.WordWrap || shrinkToFit != label.ShrinkToFit || richText != label.RichText)
        {
            text = label.Text;
            fontSize = label.FontSize;
            width = boxWidth;
            height = boxHeight;
            alignment = label.Alignment;
            wordWrap = label.WordWrap;
            shrinkToFit = label.ShrinkToFit;
            richText = label.RichText;
            Layout.Compute(label.Runs, boxWidth, boxHeight, alignment, wordWrap, shrinkToFit, metrics);
        }

        return Layout;
    }
}
