namespace Quillmoor.Contracts;

/// <summary>
/// A batch of a dealt game's inputs: <see cref="From"/> is the index in the game of the first one
/// sent, <see cref="StartingDiamonds"/> the diamonds the game starts with (only with from = 0), and
/// each input is [kind, timeMs, ...] as the rules write it.
/// </summary>
public sealed record InputsBody(int? From, int? StartingDiamonds, IReadOnlyList<long[]?>? Inputs);
