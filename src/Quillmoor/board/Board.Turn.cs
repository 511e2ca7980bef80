using System.Numerics;
using Fernhollow;
using Platform.Timing;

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
        }
        else
        {
            SettleThenDrop(cell);
        }
    }

    // a column with a gap would refuse the block at its entry cell, so close the gaps first
    private void SettleThenDrop(CellIndex cursorCell)
    {
        SetBusy(true);
        BlocksGrid.PutDownBlocks(_ =>
        {
            SetBusy(false);
            DropIntoColumn(cursorCell);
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
        droppedCell[0] = targetCellIndex;
        HandleTurn(droppedCell);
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
        droppedCell[0] = targetCellIndex;
        raisedEntryPower = power;
        block.DoubleAnimation(entryRaised ??= EntryRaised);
    }

    private void EntryRaised()
    {
        OnMerge?.Invoke(raisedEntryPower);
        HandleTurn(droppedCell);
    }

    /// <summary>One turn from its settle step; <paramref name="cellIndexesWithPreviouslyMergedBlocks"/> are the cells the previous step produced.</summary>
    public void HandleTurn(IReadOnlyList<CellIndex>? cellIndexesWithPreviouslyMergedBlocks = null)
    {
        SetBusy(true);
        var step = spareTurnStep ?? new TurnStep(this);
        spareTurnStep = null;
        step.Begin(cellIndexesWithPreviouslyMergedBlocks);
        BlocksGrid.PutDownBlocks(step.Settled);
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
        var step = spareMergeStep ?? new MergeStep(this);
        spareMergeStep = null;
        step.Begin(result, HandleTurnOnFinishEnabled);
        foreach (var (cell, value) in result)
        {
            var (style, beyondTable) = FindBlockStyle(value);
            step.Score += beyondTable ? value : style.Number;
            var block = BlocksGrid.GetCell(cell)!;
            block.Setup(style.powerNumber, style.tileColor, style.textColor);
            block.ReturnFlag = false;
            OnCellChangeState?.Invoke(cell, style.powerNumber);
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

    private static void AddAll(List<CellIndex> into, IReadOnlyList<CellIndex>? cells)
    {
        if (cells is null)
        {
            return;
        }

        for (var k = 0; k < cells.Count; k++)
        {
            into.Add(cells[k]);
        }
    }

    /// <summary>
    /// One step of a turn: the settle, the search, and the wait before the merges. In play one runs
    /// at a time, so the board keeps the last one for the next and a turn makes none.
    /// </summary>
    private sealed class TurnStep
    {
        private readonly Board board;
        private readonly List<CellIndex> previous = [];
        private readonly List<CellIndex> priority = [];
        private readonly Action mergeNow;
        private List<CellIndex[]>? merges;
        private DelayedCall? wait;

        public TurnStep(Board board)
        {
            this.board = board;
            Settled = OnSettled;
            mergeNow = MergeNow;
        }

        public Action<IReadOnlyList<CellIndex>> Settled { get; }

        /// <summary>Copies the cells the previous step produced, so the caller may reuse its list.</summary>
        public void Begin(IReadOnlyList<CellIndex>? previousCells)
        {
            previous.Clear();
            AddAll(previous, previousCells);
        }

        private void OnSettled(IReadOnlyList<CellIndex> destinations)
        {
            priority.Clear();
            AddAll(priority, destinations);
            priority.AddRange(previous);
            board.cellIndexesWithChangesOnTurn.AddRange(priority);
            var found = board.BlocksGrid.FindAllMerges();
            if (found.Count == 0)
            {
                board.spareTurnStep = this;
                board.FinishTurn();
                return;
            }

            merges = found;
            var scheduler = board.World.Scheduler;
            wait = wait is null ? scheduler.Delay(MergeWait, mergeNow, board) : scheduler.Again(wait, MergeWait);
        }

        private void MergeNow()
        {
            var found = merges!;
            merges = null;
            board.BlocksGrid.Merge(found, priority, board.handleMergeResult ??= result => board.HandleMerge(result));
            board.spareTurnStep = this;
        }
    }

    /// <summary>The raised blocks of one merge step, waiting for their pops to end.</summary>
    private sealed class MergeStep
    {
        private readonly Board board;
        private OrderedDictionary<CellIndex, double>? result;
        private bool continueTurn;
        private int pending;

        public MergeStep(Board board)
        {
            this.board = board;
            Popped = OnPopped;
        }

        public double Score { get; set; }

        public Action Popped { get; }

        public void Begin(OrderedDictionary<CellIndex, double> merged, bool continueTurn)
        {
            result = merged;
            this.continueTurn = continueTurn;
            pending = merged.Count;
            Score = 0;
        }

        private void OnPopped()
        {
            if (--pending > 0)
            {
                return;
            }

            var (score, turnGoesOn, merged) = (Score, continueTurn, result!);
            result = null;
            board.spareMergeStep = this;
            board.GameFlow?.ChangeScoreValueBy(score);
            if (turnGoesOn)
            {
                board.HandleTurn(merged.Keys);
            }
        }
    }
}
