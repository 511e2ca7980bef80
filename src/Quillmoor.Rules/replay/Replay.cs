namespace Quillmoor;

/// <summary>
/// A game as its inputs: where it started, the values it was played with, every next-block
/// power in the order it was drawn, and each input with the board it left. Playing the inputs
/// with those draws gives the same board after every step. A dealt game's replay
/// (<see cref="Dealt"/>) has no draws: they come from its seed, as when it was played.
/// </summary>
public sealed record Replay(string Source, string Seed, ReplaySettings Settings, ReplayStart Start, IReadOnlyList<int> Draws, IReadOnlyList<ReplayStep> Steps)
{
    /// <summary>The version of a replay with its draws.</summary>
    public const int Version = 1;

    /// <summary>The version of a dealt game's replay: the seed and the inputs with their times, no draws.</summary>
    public const int DealtVersion = 2;

    public const string Format = "quillmoor-replay";

    /// <summary>Whether the draws come from the seed (a dealt game's replay) rather than from <see cref="Draws"/>.</summary>
    public bool Dealt { get; init; }

    /// <summary>The seed of a dealt game's replay, whose draws come from it.</summary>
    public ulong DealtSeed => Dealt && ulong.TryParse(Seed, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seed)
        ? seed
        : throw new InvalidOperationException($"The replay is not of a dealt game with a seed (\"{Seed}\")");
}
