using Fernhollow;
using Platform.Device;

namespace Quillmoor;

/// <summary>The game flow's decisions played on the screens: the popups with their data, the board's animations, the HUD and analytics.</summary>
public sealed partial class GameController
{
    // the board makes its grid of record when it starts, and reports a filled board from there on
    BoardModel? IGameFlowStage.Model => board is { IsStarted: true } started ? started.Model : null;

    void IGameFlowStage.Open(FlowPopup popup) => ShowPopup(popup.Id, popup.Id switch
    {
        PopupIds.BlockPresent => [GameBoard.GetBlockStyleByPowerNumber(popup.Power), popup.Value, !IsDailyGame && (AdManager.In(World)?.IsRewardedVideoAvailable() ?? false)],
        PopupIds.DoubleBlock => [GameBoard.GetBlockStyleByPowerNumber(popup.Power), popup.Value, popup.Power],
        PopupIds.BlockEliminated => [GameBoard.GetBlockStyleByPowerNumber(popup.Value), GameBoard.GetBlockStyleByPowerNumber(popup.Power)],
        PopupIds.OutMoves => [popup.Value],
        PopupIds.GameOver => GetGameOverPopupData(),
        _ => null,
    });

    void IGameFlowStage.LevelReached(int power) => LogCommonEvent(LevelEvent(power));

    void IGameFlowStage.TopPowerReached() => LogCommonEvent("reach_max_level");

    void IGameFlowStage.NewBlockPresented(int power)
    {
        TryActivateReturnButton();
        OnLevelUp();
        board?.ResetBlockWithReturnFlag();
        if (!IsDailyGame)
        {
            // a score of the day's game is ranked on the day's board only, from its verified inputs
            PlayFabManager.In(World)?.SubmitScore(ScoresHelper.ConvertToSpecialNumber(Score));
        }
    }

    void IGameFlowStage.RemoveRetired(int power)
    {
        var target = GameBoard;
        target.SetInput(false);
        target.RemoveEliminationBlocks(1, power);
    }

    void IGameFlowStage.Double(CellIndex cell)
    {
        var target = GameBoard;
        target.SetInput(false);
        target.DoubleBlockInCell(cell);
    }

    void IGameFlowStage.Continue() => GameBoard.ContinueGame();

    void IGameFlowStage.SettleAfterRemoval() => board?.HandleTurnOnBlockElimination();

    int IFlowRandom.Range(int min, int max) => World.Random.Range(min, max);
}
