/*
 * Makes one change to the board, waits for it to finish, and compares the save file with the
 * running game. Make turns a label into a fixture that has just been through that change, using
 * Started and TurnAfter for the simple boards. The checks read the file as it stands at that
 * moment, so a save that came only with some later action would fail them.
 */
namespace Quillmoor.Tests.Game;

/// <summary>
/// Every change of the board record reaches "save.json" once its animation is over, so a game
/// killed then and started again is the game that was on the screen: the blocks, the next block,
/// the score and the diamonds.
/// </summary>
public class SavedAsShownTests
{
    /// <summary>
    /// Each label needs its own case in Make. One without a case would quietly run as the starting
    /// block.
    /// </summary>
    public static TheoryData<string> Changes() =>
        ["drop", "return", "hammer", "swap", "double", "retired powers", "starting block"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterTheChangeTheSaveFileHoldsWhatIsShown(string change)
    {
        using var game = Make(change);

        Assert.Equal(game.Powers(), game.SavedGrid());
        var saved = game.SavedBoard();
        Assert.Equal(game.Board.GetNextBlockPower(), (int)saved["nextBlockPower"]!);
        Assert.Equal(game.Record.score, (double)saved["score"]!);
        // The diamonds lie at the root of the save file, beside the board's own object, so the
        // whole file is parsed for them.
        Assert.Equal(game.Diamonds, (int)Newtonsoft.Json.Linq.JObject.Parse(game.Host.World.Files.ReadText("save.json"))["Diamonds"]!);
    }

    [Fact]
    public void AReturnedBlockIsGoneFromTheSaveAndWaitsInItsNextSlot()
    {
        // The 5 was dropped into empty column 2 and landed in (6, 2) with no neighbour to merge
        // with. Taking it back must clear that cell and make 5 the next block again, in place of
        // the scripted 2.
        using var game = Make("return");

        Assert.Equal(0, game.SavedGrid()[6, 2]);
        Assert.Equal(5, (int)game.SavedBoard()["nextBlockPower"]!);
    }

    /// <summary>
    /// The fixture is returned still running, and the caller has to dispose of it.
    /// </summary>
    private static GameFixture Make(string change)
    {
        GameFixture game;
        switch (change)
        {
            case "drop":
                game = Started("3 . . . .");
                game.Script(5, 2, 1);
                game.Drop(2);
                break;
            case "return":
                game = Started("3 . . . .");
                game.Script(5, 2, 1);
                game.Drop(2);
                game.Game.OnReturnBlockButtonClick();
                game.RunUntil(() => game.Board.IsInputEnabled && !game.Board.IsBusy);

                // the save follows in the frame after the block lands
                game.Host.Step();
                break;
            case "hammer":
                game = Started("3 4 . . .");
                game.Game.OnHummerButtonClick();
                TurnAfter(game, () => game.TapCell(6, 0));
                break;
            case "swap":
                game = Started("3 4 . . .");
                game.Game.OnSwapButtonClick();
                TurnAfter(game, () =>
                {
                    game.TapCell(6, 0);
                    game.TapCell(6, 1);
                });
                break;
            case "double":
                game = new GameFixture(record =>
                {
                    TestContent.Open(record.BoardData!, 9, (9, 1));
                    record.BoardData!.blockGrid = TestContent.Grid("8 . . . .");
                });
                game.Play();
                game.Script(8, 1);
                game.Drop(0);
                // The drop makes the second 9, which opens the offer. Its price and power are
                // passed on just as the popup got them.
                var offer = game.Popup(PopupIds.DoubleBlock).Data!;
                game.Game.OnDoubleBlock((int)offer[1], (int)offer[2]);
                // Half a second lets the doubling play out before the file is compared.
                game.Wait(0.5f);
                break;
            case "retired powers":
                game = new GameFixture(record =>
                {
                    TestContent.Open(record.BoardData!, 11);
                    record.BoardData!.blockGrid = TestContent.Grid("11 1 . 1 .", ". 3 . . .");
                });
                game.Play();
                game.Script(11, 1, 1);
                game.Drop(0);
                game.Popup(PopupIds.BlockPresent).Close();
                game.Game.OnClaimRewardForBlock((int)game.Popup(PopupIds.BlockPresent).Data![1]);
                // It stops with the elimination popup still open, so the save must hold the board
                // without the retired powers before the player closes it.
                game.RunUntil(() => game.TopPopup == PopupIds.BlockEliminated);
                break;
            default:
                // 500 diamonds cover the price of 200 for starting with block 10. Nothing is
                // waited for afterwards, so the new game must be saved by the time the call
                // returns.
                game = new GameFixture(record => record.Diamonds = 500);
                game.Game.OnStartGame(10, 200);
                break;
        }

        return game;
    }

    /// <summary>
    /// The given text fills grid row 6, which is why the taps above aim at (6, 0) and (6, 1).
    /// </summary>
    private static GameFixture Started(string topRow)
    {
        var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid(topRow));
        game.Play();
        return game;
    }

    private static void TurnAfter(GameFixture game, Action taps)
    {
        // The count is taken before the taps, so a turn end from starting the game cannot satisfy
        // the wait.
        var turns = game.TurnEnds.Count;
        taps();
        game.RunUntil(() => game.TurnEnds.Count > turns);
    }
}
