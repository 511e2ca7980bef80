namespace Quillmoor.Contracts;

/// <summary>
/// What the server verified of a dealt game: the inputs it holds, the score, the highest power
/// and the drops it computed from them, whether the game has ended, and whether its score is the
/// one ranked for the player. A game of the day names its <see cref="Day"/> and whether it is
/// <see cref="Practice"/>; its ranking is on the day's board.
/// </summary>
public sealed record GameProgress(string GameId, int Inputs, double Score, int Level, int Drops, bool Finished, bool Ranked, string? Day = null, bool? Practice = null);
