using Quillmoor.Tests.Game;

namespace Quillmoor.Tests.Sim;

/// <summary>Play by hand on the game fixture, for games that are recorded.</summary>
internal static class HandPlay
{
    /// <summary>Lets the turn end, and answers a popup: the reward claimed, a double declined, a removal closed.</summary>
    public static void Settle(GameFixture game)
    {
        for (var round = 0; round < 6; round++)
        {
            game.RunUntil(() => !game.Board.IsBusy, "a turn never ended");
            game.Wait(1.5f);
            switch (game.TopPopup)
            {
                case PopupIds.BlockPresent:
                    game.Popup(PopupIds.BlockPresent).Close();
                    game.Game.OnClaimRewardForBlock(game.Game.GetNewBlockReward());
                    break;
                case PopupIds.DoubleBlock:
                case PopupIds.BlockEliminated:
                    game.Popup(game.TopPopup!).Close();
                    break;
                default:
                    return;
            }
        }
    }

    /// <summary>Drops into the column once the game is at rest and takes a drop; then lets it settle.</summary>
    public static void DropAndSettle(GameFixture game, int column)
    {
        Settle(game);
        if (game.Board.IsInputEnabled && game.OpenPopupCount == 0)
        {
            game.TapCell(3, column);
        }

        Settle(game);
    }
}
