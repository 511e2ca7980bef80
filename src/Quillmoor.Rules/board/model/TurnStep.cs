namespace Quillmoor;

/// <summary>
/// One step of a turn: a settle (moves at <see cref="FirstMove"/> in <see cref="BoardTurn.Moves"/>),
/// then the groups it found (at <see cref="FirstGroup"/> in <see cref="BoardTurn.Groups"/>) merged
/// together, booking <see cref="Score"/>. The last step of a turn finds no group.
/// </summary>
public readonly record struct TurnStep(int FirstMove, int MoveCount, int FirstGroup, int GroupCount, double Score);
