using Fernhollow;
using Platform.Device;

namespace Quillmoor;

/// <summary>Reached powers and their milestones: a new power, its second copy, and the removal of retired powers.</summary>
public sealed partial class GameController
{
    public const int FirstLevel = MilestoneRules.FirstLevel;
    public const int PendingState = MilestoneRules.PendingState;
    public const int SettledState = MilestoneRules.SettledState;
    public const float EliminationDelayAfterDouble = 0.3f;

    /// <summary>
    /// A merge made a block of the power: a power never reached is pending for the turn's end and
    /// every power below it is filled in; a second copy of a power is offered for doubling.
    /// </summary>
    private void OnMerge(int blockPowerNumber) => flow.Merged(blockPowerNumber);

    private static string LevelEvent(int power) => "reach_" + power.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_level";

    /// <summary>Presents a newly reached power with its reward; the range of next blocks moves up to it.</summary>
    public void DisplayNewBlock(int blockPowerNumber) => flow.DisplayNewBlock(blockPowerNumber);

    /// <summary>The "block_present" data: the block's style, the reward, and whether a video can triple it.</summary>
    public object[] GetBlockPresentationPopupData(int blockPowerNumber) =>
        [GameBoard.GetBlockStyleByPowerNumber(blockPowerNumber), GetNewBlockReward(), AdManager.In(World)?.IsRewardedVideoAvailable() ?? false];

    /// <summary>
    /// Offers to double the block whose second copy appeared. The offer aims at a block of that
    /// power: the turn's highest block when it is one, else the first such block on the board;
    /// when the turn merged the copy away, no block is left to double and nothing is offered.
    /// </summary>
    public void DisplayDoubleBlock(int blockPowerNumber) => flow.DisplayDoubleBlock(blockPowerNumber);

    /// <summary>The "double_block" data: the block's style, the price and the power.</summary>
    public object[] GetDoubleblockPopupData(int blockPowerNumber) =>
        [GameBoard.GetBlockStyleByPowerNumber(blockPowerNumber), GetDoubleBlockCost(), blockPowerNumber];

    /// <summary>
    /// When the range has moved up past the lowest power of the level below, the blocks up to
    /// that power are removed and "block_eliminated" shows the range's new top and the removed
    /// block; otherwise play goes on.
    /// </summary>
    public void DisplayEliminatedBlockIfExist()
    {
        if (board is null || !flow.RemoveRetiredIfAny())
        {
            EnableBoardInput();

            // a doubling runs no turn: its block and score are saved here, once its score has counted
            Profile.Save();
            return;
        }

        // the removal runs no turn until the popup closes; a restart meanwhile must not bring the retired blocks back
        Profile.Save();
    }

    /// <summary>The prices follow the opened count: the HUD gets them afresh.</summary>
    public void OnLevelUp() => UpdateCostLabels();
}
