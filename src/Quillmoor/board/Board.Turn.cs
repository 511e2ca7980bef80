using System.Numerics;
using Fernhollow;
using Platform.Device;

namespace Quillmoor;

/// <summary>
/// The drop and the turn that follows it: settle, search, merge, raise, until nothing merges. The
/// model works the whole turn out first; the board then plays it (see its playback).
/// </summary>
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

        Drop(cell.j, cell.i);
    }

    /// <summary>
    /// Drops the next block into a column as a release over its entry cell would, and plays the
    /// turn; returns why the drop was refused (nothing then changes but the closing of any gaps),
    /// or <see cref="BoardRefusal.NONE"/>.
    /// </summary>
    public BoardRefusal DropNextBlock(int column) => Drop(column, 0);

    /// <summary>Puts the next block into the column's entry cell and starts the turn that settles it.</summary>
    public void DropBlockOnRelease(CellIndex targetCellIndex) => Drop(targetCellIndex.j, null);

    /// <summary>
    /// On a full column the next block can only merge into the entry block of the same value,
    /// which then goes up one power; otherwise the drop is refused and nothing changes.
    /// </summary>
    public void TryDropBlockOnFilledCollumn(CellIndex targetCellIndex) => Drop(targetCellIndex.j, null);

    /// <summary>
    /// The model drops the next block and works the turn out; the board plays it. A board with gaps
    /// (left by a removal through the container) first shows them closing. The fall sound waits
    /// per row between the pointer's row and the landing row; a drop with no pointer row is silent.
    /// </summary>
    private BoardRefusal Drop(int column, int? cursorRow)
    {
        // the model is already at the end of the turn being played: a drop now would be played over it
        if (isBusy)
        {
            LogRefusal(nextBlockPowerNumber, column, BoardRefusal.BOARD_BUSY);
            return BoardRefusal.BOARD_BUSY;
        }

        var turn = Model.Drop(column, nextBlockPowerNumber);
        if (turn.IsRefused && turn.GapMoves.IsEmpty)
        {
            LogRefusal(turn);
            return turn.Refusal;
        }

        var refusal = turn.Refusal;
        playing.CopyFrom(turn);
        dropCursorRow = cursorRow;
        if (playing.GapMoves.IsEmpty)
        {
            Enter();
        }
        else
        {
            SetBusy(true);
            BlocksGrid.ShowSettle(playing.GapMoves, enter ??= Enter);
        }

        return refusal;
    }

    // a refusal is routine in play, so its line is only made for a log that takes it
    private void LogRefusal(BoardTurn turn) => LogRefusal(turn.Power, turn.Cell.j, turn.Refusal);

    private void LogRefusal(int power, int column, BoardRefusal why)
    {
        if (Log.IsEnabled(LogLevel.Debug))
        {
            Log.Debug($"[Board] The drop of power {power} into column {column} was refused: {why}");
        }
    }

    /// <summary>The dropped block enters its column, or the full column's entry block goes up one power.</summary>
    private void Enter()
    {
        if (playing.IsRefused)
        {
            SetBusy(false);
            LogRefusal(playing);
            return;
        }

        var entry = playing.Cell;
        if (playing.EntryRaised)
        {
            RaiseEntry(entry);
            return;
        }

        if (dropCursorRow is { } row)
        {
            Sounds?.Play(BoardSoundIds.BlockFallDown, Math.Abs(playing.LandingRow - row) * FallSoundDelayPerRow);
        }

        var block = CreateBlock(playing.Power);
        BlocksGrid.ShowBlockInCell(entry, block);
        SetNextBlock();
        ShowReturnMarksCleared();
        block.ReturnFlag = true;
        SetBusy(true);
        PlaySteps();
    }

    private void RaiseEntry(CellIndex entry)
    {
        var block = BlocksGrid.GetCell(entry)!;
        Sounds?.Play(BoardSoundIds.BlocksMerge, 0f);
        var style = GetBlockStyleByPowerNumber(playing.Power);
        block.Setup(playing.Power, style.tileColor, style.textColor);
        ReportCell(entry, playing.Power);
        SetBusy(true);
        SetNextBlock();
        ShowReturnMarksCleared();
        block.DoubleAnimation(entryRaised ??= EntryRaised);
    }

    private void EntryRaised()
    {
        ReportMerge(playing.Power);
        PlaySteps();
    }

    /// <summary>One turn from its settle step; <paramref name="cellIndexesWithPreviouslyMergedBlocks"/> are the cells the previous step produced.</summary>
    public void HandleTurn(IReadOnlyList<CellIndex>? cellIndexesWithPreviouslyMergedBlocks = null)
    {
        SetBusy(true);
        var count = cellIndexesWithPreviouslyMergedBlocks?.Count ?? 0;
        Span<CellIndex> previous = count <= 64 ? stackalloc CellIndex[count] : new CellIndex[count];
        for (var k = 0; k < count; k++)
        {
            previous[k] = cellIndexesWithPreviouslyMergedBlocks![k];
        }

        Play(Model.RunTurn(previous));
    }

    // the game flow relies on this order: its filling handler opens popups that switch input off again
    private void FinishTurn()
    {
        SetBusy(false);
        if (IsBoardFilled())
        {
            ReportBoardFilling();
        }

        turnInPlay = false;
        ReportFinishTurn(playing.FinishCell);
        SetReturnBlockAbilityIfPossible();
    }

    /// <summary>
    /// Raises the block of every merged cell to the power of its value and books the step's score
    /// once all of them have popped; then, for a turn, settles again.
    /// </summary>
    public void HandleMerge(OrderedDictionary<CellIndex, double> result, bool HandleTurnOnFinishEnabled = true)
    {
        ArgumentNullException.ThrowIfNull(result);
        var raise = TakeRaise();
        raise.Begin(result.Count, HandleTurnOnFinishEnabled ? result.Keys : null);
        foreach (var (cell, value) in result)
        {
            var (style, beyondTable) = FindBlockStyle(value);
            raise.Score += beyondTable ? value : style.Number;
            Model.SetPower(cell, style.powerNumber);
            if (Model.ReturnCell == cell)
            {
                Model.ClearReturnMark();
            }

            raise.Raise(cell, style.powerNumber, HandleTurnOnFinishEnabled);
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

        // a top-power entry block cannot go up, so a drop of its equal is refused and opens nothing
        var next = Math.ScaleB(1.0, nextBlockPowerNumber);
        for (var j = 0; j < columns; j++)
        {
            if (BlocksGrid.GetCell(new CellIndex(0, j))?.Number == next && nextBlockPowerNumber < Model.TopPower)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Among the cells the turn touched, the first holding the highest power; null when all are
    /// empty, and between turns. The model has it as soon as the turn starts.
    /// </summary>
    public CellIndex? GetCellIndexWithMaxBlockPowerNumber() => turnInPlay ? playing.FinishCell : null;
}
