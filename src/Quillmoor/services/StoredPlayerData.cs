namespace Quillmoor;

/// <summary>
/// What the game reads back of a "PlayerData" object that the backend stores (see
/// <see cref="PlayerDataSnapshot"/>): the board's rows, and the diamonds and high score, which
/// are written as numbers with a decimal point; the level ("Lvl") and the date it was written ("SDate").
/// </summary>
internal sealed record StoredPlayerData(int[][]? Board, double? Diamonds, double? HScores, double? Lvl = null, string? SDate = null);
