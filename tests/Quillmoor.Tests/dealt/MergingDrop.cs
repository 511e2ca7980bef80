using Fernhollow;

namespace Quillmoor.Tests.Dealt;

/// <summary>
/// Where a test drops when it needs merges from a game the server dealt: the seed is new each
/// run, so a fixed pattern of columns merges in some games and never in others.
/// </summary>
public static class MergingDrop
{
    /// <summary>A column where the block lands beside one of its power, or else the emptiest column.</summary>
    public static int Column(BoardModel model, int next)
    {
        var emptiest = 0;
        var mostEmpty = -1;
        for (var j = 0; j < model.Columns; j++)
        {
            if (model.GetEmptyColumnCell(j) is not { } landing)
            {
                continue;
            }

            foreach (var (di, dj) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var near = new CellIndex(landing.i + di, landing.j + dj);
                if (model.IsCellExist(near) && model.GetPower(near) == next)
                {
                    return j;
                }
            }

            var empty = 0;
            for (var i = 0; i < model.Rows; i++)
            {
                empty += model[i, j] == 0 ? 1 : 0;
            }

            if (empty > mostEmpty)
            {
                (emptiest, mostEmpty) = (j, empty);
            }
        }

        return emptiest;
    }
}
