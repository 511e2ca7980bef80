namespace Quillmoor.Desktop.Rendering;

/// <summary>One character laid out: pen position on its baseline, in a frame whose y runs down from the box's top.</summary>
internal readonly record struct PlacedGlyph(int Codepoint, float X, float Baseline, float Size);
