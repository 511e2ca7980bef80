using Fernhollow;

namespace Quillmoor;

/// <summary>Reached powers and their milestones: a new power with its reward, its second copy and the double, and the removal of retired powers.</summary>
public sealed partial class GameFlow
{
    private CellIndex? doubleBlockCell;

    /// <summary>Presents a newly reached power with its reward; the range of next blocks moves up to it.</summary>
    public void DisplayNewBlock(int blockPowerNumber)
    {
        MilestoneRules.OpenNewPower(RecordOrThrow.openedBlocks, blockPowerNumber);
        SetBlocksPowerRange(blockPowerNumber);
        stage.Open(new FlowPopup(FlowPopupIds.BlockPresent, NewBlockReward, blockPowerNumber));
        stage.NewBlockPresented(blockPowerNumber);
    }

    /// <summary>
    /// Offers to double the block whose second copy appeared. The offer aims at a block of that
    /// power: the turn's highest block when it is one, else the first such block on the board;
    /// when the turn merged the copy away, no block is left to double and nothing is offered
    /// (false).
    /// </summary>
    public bool DisplayDoubleBlock(int blockPowerNumber)
    {
        RecordOrThrow.openedBlocks[blockPowerNumber] = MilestoneRules.SettledState;
        doubleBlockCell = FindBlockToDouble(blockPowerNumber);
        if (doubleBlockCell is null)
        {
            log.Info($"[GameController] No block of power {blockPowerNumber} is left on the board to double; no offer is made");
            return false;
        }

        stage.Open(new FlowPopup(FlowPopupIds.DoubleBlock, DoubleBlockCost, blockPowerNumber));
        return true;
    }

    private CellIndex? FindBlockToDouble(int blockPowerNumber)
    {
        if (Board is not { } board)
        {
            return null;
        }

        if (turnCell is { } cell && board.IsCellExist(cell) && board.GetPower(cell) == blockPowerNumber)
        {
            return cell;
        }

        for (var i = 0; i < board.Rows; i++)
        {
            for (var j = 0; j < board.Columns; j++)
            {
                if (board[i, j] == blockPowerNumber)
                {
                    return new CellIndex(i, j);
                }
            }
        }

        return null;
    }

    /// <summary>Whether the offered block of <paramref name="powerNumber"/> is still there to double.</summary>
    public bool CanDouble(int powerNumber) =>
        doubleBlockCell is { } cell && Board is { } board && board.GetPower(cell) == powerNumber;

    /// <summary>
    /// Doubles the offered block (paid by the caller): a power the double reaches for the first
    /// time opens and moves the range up to it. False, with nothing done, when the block is gone.
    /// </summary>
    public bool Double(int powerNumber)
    {
        if (!CanDouble(powerNumber))
        {
            return false;
        }

        var cell = doubleBlockCell!.Value;
        doubleBlockCell = null;
        var raised = powerNumber + 1;
        if (MilestoneRules.OpenByDouble(RecordOrThrow.openedBlocks, raised))
        {
            SetBlocksPowerRange(raised);
        }

        stage.Double(cell);
        return true;
    }

    /// <summary>
    /// When the range has moved up past the lowest power of the level below, the blocks up to
    /// that power are removed and "block_eliminated" shows the range's new top and the removed
    /// block (true); otherwise play goes on (false).
    /// </summary>
    public bool RemoveRetiredIfAny()
    {
        var retired = rangeTable.RetiredUpTo(blocksRangeLevel);
        if (Board is null || retired == 0 || rangeTable.RowOrNearestBelow(blocksRangeLevel) is not { } current)
        {
            return false;
        }

        stage.RemoveRetired(retired);
        stage.Open(new FlowPopup(FlowPopupIds.BlockEliminated, current[BlocksRangeTable.FinishKey], retired));
        return true;
    }

    /// <summary>"block_eliminated" has closed: the removal left retired powers in the previews, so they are drawn again and the board settles.</summary>
    public void EliminationClosed() => stage.SettleAfterRemoval();
}
