namespace Quillmoor.Desktop.Rendering;

/// <summary>Font measurements for a font size of 1: a line is 1 high, from its top to its bottom.</summary>
internal interface IGlyphMetrics
{
    /// <summary>How far the pen moves after the character.</summary>
    float Advance(int codepoint);

    /// <summary>From the top of a line to its baseline.</summary>
    float Ascent { get; }
}
