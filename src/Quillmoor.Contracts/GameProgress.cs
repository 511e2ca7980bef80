namespace Quillmoor.Contracts;

/// <summary>
/// What the server verified of a dealt game: the inputs it holds, the score, the highest power
/// and the drops it computed from them, whether the game has ended, and whether its score is the
/// one ranked for the player.
/// </summary>
public sealed record GameProgress(string GameId, int Inputs, double Score, int Level, int Drops, bool Finished, bool Ranked);
