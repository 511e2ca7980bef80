using Fernhollow;

namespace Quillmoor;

/// <summary>
/// One input of a replay and the board it left once its turn and everything it set off had
/// ended: the grid (see <see cref="ReplayBoard"/>) and the score, the check a playback compares.
/// </summary>
public sealed record ReplayStep(ReplayInput Input, int Column, CellIndex? Cell, CellIndex? Other, int Power, int Price, string Board, double Score)
{
    public static ReplayStep Drop(int column, string board, double score) => new(ReplayInput.DROP, column, null, null, 0, 0, board, score);

    public static ReplayStep Answer(ReplayInput input, string board, double score) => new(input, -1, null, null, 0, 0, board, score);

    /// <summary>When the input came, in milliseconds since the game's start; a dealt game's replay has it, an older one not.</summary>
    public long? TimeMs { get; init; }
}
