using Fernhollow;
using Platform.Device;

namespace Quillmoor;

/// <summary>Reached powers and their milestones: a new power, its second copy, and the removal of retired powers.</summary>
public sealed partial class GameController
{
    public const int FirstLevel = 8;
    public const int PendingState = 1;
    public const int SettledState = 2;
    public const float EliminationDelayAfterDouble = 0.3f;

    private int newBlockPowerNumber;
    private int doubleBlockPowerNumber;
    private CellIndex? doubleBlockCell;

    /// <summary>
    /// A merge made a block of the power: a power never reached is pending for the turn's end and
    /// every power below it is filled in; a second copy of a power is offered for doubling.
    /// </summary>
    private void OnMerge(int blockPowerNumber)
    {
        var opened = Record.openedBlocks;
        if (blockPowerNumber == BoardData.MAX_POWER)
        {
            LogCommonEvent("reach_max_level");
        }

        if (!opened.TryGetValue(blockPowerNumber, out var state))
        {
            newBlockPowerNumber = blockPowerNumber;
            LogCommonEvent(LevelEvent(blockPowerNumber));
            MilestoneRules.FillInBelow(opened, blockPowerNumber, q => LogCommonEvent(LevelEvent(q)));
        }
        else if (state == PendingState)
        {
            doubleBlockPowerNumber = blockPowerNumber;
        }
    }

    private static string LevelEvent(int power) => "reach_" + power.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_level";

    /// <summary>Presents a newly reached power with its reward; the range of next blocks moves up to it.</summary>
    public void DisplayNewBlock(int blockPowerNumber)
    {
        MilestoneRules.OpenNewPower(Record.openedBlocks, blockPowerNumber);
        SetBlocksPowerRange(blockPowerNumber);
        ShowPopup(PopupIds.BlockPresent, GetBlockPresentationPopupData(blockPowerNumber));
        TryActivateReturnButton();
        OnLevelUp();
        board?.ResetBlockWithReturnFlag();
        PlayFabManager.In(World)?.SubmitScore(ScoresHelper.ConvertToSpecialNumber(Score));
    }

    /// <summary>The "block_present" data: the block's style, the reward, and whether a video can triple it.</summary>
    public object[] GetBlockPresentationPopupData(int blockPowerNumber) =>
        [GameBoard.GetBlockStyleByPowerNumber(blockPowerNumber), GetNewBlockReward(), AdManager.In(World)?.IsRewardedVideoAvailable() ?? false];

    /// <summary>
    /// Offers to double the block whose second copy appeared. The offer aims at a block of that
    /// power: the turn's highest block when it is one, else the first such block on the board;
    /// when the turn merged the copy away, no block is left to double and nothing is offered.
    /// </summary>
    public void DisplayDoubleBlock(int blockPowerNumber)
    {
        Record.openedBlocks[blockPowerNumber] = SettledState;
        doubleBlockCell = FindBlockToDouble(blockPowerNumber);
        if (doubleBlockCell is null)
        {
            Log.Info($"[GameController] No block of power {blockPowerNumber} is left on the board to double; no offer is made");
            return;
        }

        ShowPopup(PopupIds.DoubleBlock, GetDoubleblockPopupData(blockPowerNumber));
    }

    /// <summary>The "double_block" data: the block's style, the price and the power.</summary>
    public object[] GetDoubleblockPopupData(int blockPowerNumber) =>
        [GameBoard.GetBlockStyleByPowerNumber(blockPowerNumber), GetDoubleBlockCost(), blockPowerNumber];

    private CellIndex? FindBlockToDouble(int blockPowerNumber)
    {
        var grid = GameBoard.BlocksGrid;
        if (cellIndexWithMaxNumberReceivedOnTurn is { } cell && grid.GetCell(cell)?.PowerNumber == blockPowerNumber)
        {
            return cell;
        }

        CellIndex? found = null;
        grid.ForEach((block, at) =>
        {
            if (found is null && block.PowerNumber == blockPowerNumber)
            {
                found = at;
            }
        });
        return found;
    }

    /// <summary>
    /// When the range has moved up past the lowest power of the level below, the blocks up to
    /// that power are removed and "block_eliminated" shows the range's new top and the removed
    /// block; otherwise play goes on.
    /// </summary>
    public void DisplayEliminatedBlockIfExist()
    {
        var retired = rangeTable.RetiredUpTo(blocksRangeLevel);
        if (board is null || retired == 0 || RowOrNearestBelow(blocksRangeLevel) is not { } current)
        {
            EnableBoardInput();

            // a doubling runs no turn: its block and score are saved here, once its score has counted
            Profile.Save();
            return;
        }

        board.SetInput(false);
        board.RemoveEliminationBlocks(1, retired);
        ShowPopup(PopupIds.BlockEliminated, [board.GetBlockStyleByPowerNumber(current[FinishKey]), board.GetBlockStyleByPowerNumber(retired)]);

        // the removal runs no turn until the popup closes; a restart meanwhile must not bring the retired blocks back
        Profile.Save();
    }

    /// <summary>The prices follow the opened count: the HUD gets them afresh.</summary>
    public void OnLevelUp() => UpdateCostLabels();
}
