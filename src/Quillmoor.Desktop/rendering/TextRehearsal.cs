using Platform.UI;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Lays a throwaway label out once, the way the renderer lays out the first frame's text, on the
/// thread that opens the font while the window opens: the first frame then finds the layout's
/// code compiled and its types loaded instead of waiting for that on the main thread.
/// </summary>
internal static class TextRehearsal
{
    public static void Run(ITextFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        var label = new Element("TextRehearsal").AddComponent<Label>();
        label.Text = "Quillmoor: drop, match and merge\nLoading...";
        label.FontSize = 48f;
        label.ShrinkToFit = true;
        var layout = new LabelLayout().For(label, 300f, 80f, font);
        foreach (var glyph in layout.Glyphs)
        {
            _ = font.IndexOf(glyph.Codepoint);
        }
    }
}
