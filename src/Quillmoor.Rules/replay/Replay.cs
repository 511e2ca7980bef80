namespace Quillmoor;

/// <summary>
/// A game as its inputs: where it started, the values it was played with, every next-block
/// power in the order it was drawn, and each input with the board it left. Playing the inputs
/// with those draws gives the same board after every step.
/// </summary>
public sealed record Replay(string Source, string Seed, ReplaySettings Settings, ReplayStart Start, IReadOnlyList<int> Draws, IReadOnlyList<ReplayStep> Steps)
{
    /// <summary>The version this build writes and the only one it reads.</summary>
    public const int Version = 1;

    public const string Format = "quillmoor-replay";
}
