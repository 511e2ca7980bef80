namespace Platform.Sdk.Backend;

/// <summary>
/// What the server verified of a dealt game after a batch of its inputs: the inputs it holds, the
/// score, highest power and drops it computed, whether the game has ended and whether it is ranked
/// (a game of the day on its day's board; a <see cref="Practice"/> game never).
/// </summary>
public sealed record GameProgressReport(string GameId, int Inputs, double Score, int Level, int Drops, bool Finished, bool Ranked, bool Practice = false);
