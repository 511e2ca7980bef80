namespace Platform.UI;

/// <summary>One piece of a label's text drawn at one size.</summary>
public readonly record struct TextRun(string Text, float FontSize);
