namespace Quillmoor;

/// <summary>
/// A popup the game flow opens: its id, its price or reward (for "block_eliminated", the top of
/// the range now drawn from; for "game_over", nothing) and its block (for "block_eliminated",
/// the highest power removed).
/// </summary>
public readonly record struct FlowPopup(string Id, int Value = 0, int Power = 0);
