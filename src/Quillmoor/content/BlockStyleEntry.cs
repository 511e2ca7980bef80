using Platform.UI;

namespace Quillmoor;

/// <summary>One row of the block style table as authored: the power and its tile and label colours.</summary>
public sealed record BlockStyleEntry(int PowerNumber, Color Tile, Color Text);
