using System.Numerics;
using Fernhollow;

namespace Quillmoor;

/// <summary>The drop and the turn that follows it: settle, search, merge, raise, until nothing merges.</summary>
public sealed partial class Board
{
    public const float FallSoundDelayPerRow = 0.03f;
    public const float MergeWait = 0.1f;

    /// <summary>The pointer was released: a drop, or a hammer blow or swap pick while one is armed.</summary>
    public void OnRelease(Vector2 cursorPosition)
    {
        var cell = GetCellIndexUnderCursor(cursorPosition);
        BackColumns.ResetColumnBackgroundsToDefaultState();
        ResetPhantomBlockDisplayingOnRelease();
        var hitsBlock = BlocksGrid.IsCellExist(cell) && BlocksGrid.GetCell(cell) is not null;
        if (IsAbilityToDestroyBlockEnabled)
        {
            if (hitsBlock)
            {
                ApplyHammer(cell);
            }

            return;
        }

        if (IsAbilityToSwapBlockEnabled)
        {
            if (hitsBlock)
            {
                SelectBlockToSwap(cell);
                if (selectedToSwapCells[0] is not null && selectedToSwapCells[1] is not null)
                {
                    Swap();
                }
            }

            return;
        }

        if (!BlocksGrid.IsCellExist(cell))
        {
            return;
        }

        if (BlocksGrid.IsSettled())
        {
            DropIntoColumn(cell);
            return;
        }

        // a column with a gap would refuse the block at its entry cell, so close the gaps first
        SetBusy(true);
        BlocksGrid.PutDownBlocks(_ =>
        {
            SetBusy(false);
            DropIntoColumn(cell);
        });
    }

    private void DropIntoColumn(CellIndex cursorCell)
    {
        var entry = new CellIndex(0, cursorCell.j);
        if (BlocksGrid.GetEmptyColumnCell(cursorCell.j) is { } landing)
        {
            Sounds?.Play(BoardSoundIds.BlockFallDown, Math.Abs(landing.i - cursorCell.i) * FallSoundDelayPerRow);
            DropBlockOnRelease(entry);
        }
        else
        {
            TryDropBlockOnFilledCollumn(entry);
        }
    }

    /// <summary>Puts the next block into the column's entry cell and starts the turn that settles it.</summary>
    public void DropBlockOnRelease(CellIndex targetCellIndex)
    {
        var block = CreateBlock(nextBlockPowerNumber);
        BlocksGrid.AddBlocktoCell(targetCellIndex, block);
        SetNextBlock();
        ResetBlockWithReturnFlag();
        block.ReturnFlag = true;
        SetBusy(true);
        HandleTurn([targetCellIndex]);
    }

    /// <summary>
    /// On a full column the next block can only merge into the entry block of the same value,
    /// which then goes up one power; otherwise the drop is refused and nothing changes.
    /// </summary>
    public void TryDropBlockOnFilledCollumn(CellIndex targetCellIndex)
    {
        var block = BlocksGrid.GetCell(targetCellIndex);
        if (block is null || block.Number != Math.ScaleB(1.0, nextBlockPowerNumber))
        {
            return;
        }

        Sounds?.Play(BoardSoundIds.BlocksMerge, 0f);
        var power = block.PowerNumber + 1;
        var style = GetBlockStyleByPowerNumber(power);
        block.Setup(power, style.tileColor, style.textColor);
        OnCellChangeState?.Invoke(targetCellIndex, power);
        SetBusy(true);
        SetNextBlock();
        ResetBlockWithReturnFlag();
        block.DoubleAnimation(() =>
        {
            OnMerge?.Invoke(power);
            HandleTurn([targetCellIndex]);
        });
    }

    /// <summary>One turn from its settle step; <paramref name="cellIndexesWithPreviouslyMergedBlocks"/> are the cells the previous step produced.</summary>
    public void HandleTurn(IReadOnlyList<CellIndex>? cellIndexesWithPreviouslyMergedBlocks = null)
    {
        SetBusy(true);
        BlocksGrid.PutDownBlocks(destinations => ContinueTurn(destinations, cellIndexesWithPreviouslyMergedBlocks));
    }

    private void ContinueTurn(IReadOnlyList<CellIndex> destinations, IReadOnlyList<CellIndex>? previous)
    {
        var priority = new List<CellIndex>(destinations.Count + (previous?.Count ?? 0));
        priority.AddRange(destinations);
        if (previous is not null)
        {
            priority.AddRange(previous);
        }

        cellIndexesWithChangesOnTurn.AddRange(priority);
        var merges = BlocksGrid.FindAllMerges();
        if (merges.Count > 0)
        {
            ExecuteAfterTime(MergeWait, () => BlocksGrid.Merge(merges, priority, handleMergeResult ??= result => HandleMerge(result)));
        }
        else
        {
            FinishTurn();
        }
    }

    // the game flow relies on this order: its filling handler opens popups that switch input off again
    private void FinishTurn()
    {
        SetBusy(false);
        if (IsBoardFilled())
        {
            OnBoardFilling?.Invoke();
        }

        OnFinishTurn?.Invoke(GetCellIndexWithMaxBlockPowerNumber());
        cellIndexesWithChangesOnTurn.Clear();
        SetReturnBlockAbilityIfPossible();
    }

    /// <summary>
    /// Raises the block of every merged cell to the power of its value and books the step's score
    /// once all of them have popped; then, for a turn, settles again.
    /// </summary>
    public void HandleMerge(OrderedDictionary<CellIndex, double> result, bool HandleTurnOnFinishEnabled = true)
    {
        ArgumentNullException.ThrowIfNull(result);
        var step = new MergeStep(this, result.Count, HandleTurnOnFinishEnabled);
        foreach (var (cell, value) in result)
        {
            var (style, beyondTable) = FindBlockStyle(value);
            step.Score += beyondTable ? value : style.Number;
            var block = BlocksGrid.GetCell(cell)!;
            block.Setup(style.powerNumber, style.tileColor, style.textColor);
            block.ReturnFlag = false;
            OnCellChangeState?.Invoke(cell, style.powerNumber);
            step.MergedCells.Add(cell);
            if (HandleTurnOnFinishEnabled)
            {
                OnMerge?.Invoke(style.powerNumber);
            }

            block.DoubleAnimation(step.Popped);
        }
    }

    /// <summary>The first style worth at least the value; past the table's end, its last entry.</summary>
    private (BlockStyle Style, bool BeyondTable) FindBlockStyle(double value)
    {
        for (var k = 0; k < blockStyles.Length; k++)
        {
            if (blockStyles[k].Number >= value)
            {
                if (k == 0)
                {
                    break;
                }

                return (blockStyles[k], false);
            }

            if (k == blockStyles.Length - 1)
            {
                return (blockStyles[k], true);
            }
        }

        throw new InvalidOperationException("Not found BlockStyle index!");
    }

    /// <summary>No drop is possible: no empty cell, and no entry block equals the next block.</summary>
    public bool IsBoardFilled()
    {
        if (BlocksGrid.IsEmptyCellExist())
        {
            return false;
        }

        var next = Math.ScaleB(1.0, nextBlockPowerNumber);
        for (var j = 0; j < columns; j++)
        {
            if (BlocksGrid.GetCell(new CellIndex(0, j))?.Number == next)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Among the cells the turn touched, the first holding the highest power; null when all are empty.</summary>
    public CellIndex? GetCellIndexWithMaxBlockPowerNumber()
    {
        CellIndex? best = null;
        var bestPower = int.MinValue;
        foreach (var cell in cellIndexesWithChangesOnTurn)
        {
            if (BlocksGrid.GetCell(cell) is { } block && block.PowerNumber > bestPower)
            {
                bestPower = block.PowerNumber;
                best = cell;
            }
        }

        return best;
    }

    /// <summary>The raised blocks of one merge step, waiting for their pops to end.</summary>
    private sealed class MergeStep
    {
        private readonly Board board;
        private readonly bool continueTurn;
        private int pending;

        public MergeStep(Board board, int count, bool continueTurn)
        {
            this.board = board;
            this.continueTurn = continueTurn;
            pending = count;
            MergedCells = new List<CellIndex>(count);
            Popped = OnPopped;
        }

        public double Score { get; set; }

        public List<CellIndex> MergedCells { get; }

        public Action Popped { get; }

        private void OnPopped()
        {
            if (--pending > 0)
            {
                return;
            }

            board.GameFlow?.ChangeScoreValueBy(Score);
            if (continueTurn)
            {
                board.HandleTurn(MergedCells);
            }
        }
    }
}
