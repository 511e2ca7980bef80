using Fernhollow;

namespace Quillmoor;

/// <summary>
/// One merge group of a step: its cells (the centre first, then its equal neighbours below,
/// above, left, right) lie at <see cref="FirstCell"/> in <see cref="BoardTurn.GroupCells"/>; the
/// merged block ends in <see cref="Destination"/> with <see cref="NewPower"/>, and the group books
/// <see cref="Score"/>.
/// </summary>
public readonly record struct MergeGroup(
    int FirstCell,
    int CellCount,
    CellIndex Centre,
    CellIndex Destination,
    int Power,
    int NewPower,
    double Value,
    double Score)
{
    /// <summary>Whether the centre block flies into its one neighbour instead of the neighbour into it.</summary>
    public bool CentreFlies => Destination != Centre;
}
