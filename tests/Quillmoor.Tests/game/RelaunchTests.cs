/*
 * Plays one power-up in a complete game, drops that game, and starts a second one on the same
 * folder to compare the two. The folder outlives both games and is their only link, so whatever
 * matches must have passed through the save file. Use performs the power-up and waits until it is
 * written, and State reads the values that are compared.
 */
using Quillmoor.Tests.GameScreen;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Game;

/// <summary>
/// The whole game killed right after a power-up has played out, and started again on the same
/// data folder: the board, the next block, the score and the diamonds are what was on the screen.
/// </summary>
public class RelaunchTests
{
    /// <summary>
    /// Row 6 holds 1 to 5 with no equal neighbours, so nothing merges on loading, and the counts of
    /// 2 leave no power pending. The power-up is then the one thing that changes the board.
    /// </summary>
    private const string InProgress = """
        {"Version":2.0,"Diamonds":5000,"RateUsCompleted":true,"BoardData":{"blockGrid":[[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[1,2,3,4,5]],"score":64,"nextBlockPower":6,"openedBlocks":{"1":2,"2":2,"3":2,"4":2,"5":2,"6":2,"7":2,"8":2}}}
        """;

    public static TheoryData<string> PowerUps() => ["return", "hammer", "swap"];

    [Theory]
    [MemberData(nameof(PowerUps))]
    public void AfterThePowerUpAndAKillTheRelaunchedGameIsTheOneOnTheScreen(string powerUp)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "save.json"), InProgress);
        (int[,] Grid, int Next, double Score, int Diamonds) shown;
        using (var rig = new GameRig(folder.Path))
        {
            rig.StartToMain();
            rig.TapOverlay();
            Use(rig, powerUp);
            // Read before the block ends, while the first game is still alive; leaving the block
            // ends that game.
            shown = State(rig);
        }

        using var again = new GameRig(folder.Path, seed: 2);
        again.StartToMain();

        var relaunched = State(again);
        Assert.Equal(shown.Grid, relaunched.Grid);
        Assert.Equal((shown.Next, shown.Score, shown.Diamonds), (relaunched.Next, relaunched.Score, relaunched.Diamonds));
    }

    private static void Use(GameRig rig, string powerUp)
    {
        switch (powerUp)
        {
            // There must be a drop to take back, so the waiting 6 first goes onto the 1 in column
            // 0, where it cannot merge.
            case "return":
                rig.Host.Tap(rig.CanvasPointOf(3, 0));
                rig.SettleTurn();
                rig.Game.OnReturnBlockButtonClick();
                break;
            case "hammer":
                rig.Game.OnHummerButtonClick();
                rig.Host.Tap(rig.CanvasPointOf(6, 4));
                break;
            default:
                // Swapping takes two taps, here on the 1 and the 5 at the ends of the row, which
                // gives 5 2 3 4 1 and no merge.
                rig.Game.OnSwapButtonClick();
                rig.Host.Tap(rig.CanvasPointOf(6, 0));
                rig.Host.Tap(rig.CanvasPointOf(6, 4));
                break;
        }

        rig.RunUntil(() => !rig.Board.IsBusy && rig.Board.IsInputEnabled, what: "the power-up did not play out");
        // One more frame lets the save catch up with the board before the game is ended.
        rig.Host.Step();
    }

    private static (int[,] Grid, int Next, double Score, int Diamonds) State(GameRig rig)
    {
        // Cells without a block keep the array's 0, which is also how the save writes an empty
        // cell.
        var grid = new int[rig.Board.Rows, rig.Board.Columns];
        rig.Board.BlocksGrid.ForEach((block, cell) => grid[cell.i, cell.j] = block.PowerNumber);
        return (grid, rig.Board.GetNextBlockPower(), rig.Game.BoardData!.score, rig.Main.Profile!.Current.Diamonds);
    }
}
