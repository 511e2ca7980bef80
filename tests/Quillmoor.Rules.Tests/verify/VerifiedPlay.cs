namespace Quillmoor.Rules.Tests.Verify;

/// <summary>
/// The balance the game ships with, and an honest player for the verifier's tests: it answers
/// each popup as a careful player would (the plain reward, no double, the removal closed, the
/// continue taken while the rules allow it, the game ended when no drop is left) and drops where
/// the block lands beside the most of its equals, the emptier column first, from a given column on.
/// </summary>
internal static class VerifiedPlay
{
    public static GameBalance Balance { get; } = new(
        new FlowPrices(100, GameBalance.DefaultHammerCostFactor, 80, GameBalance.DefaultSwapCostFactor, 60, GameBalance.DefaultReturnAbilityActivationLevel),
        GameBalance.DefaultInitialDiamonds,
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "verify", "fixtures", "blocks_range.json")));

    public static FairPlayRules Rules { get; } = new(GameBalance.DefaultInitialDiamonds);

    /// <summary>Plays on until <paramref name="until"/> holds or the game ends; returns the inputs given, each 10 ms after the last.</summary>
    public static List<GameInput> PlayUntil(GameVerifier game, Func<GameVerifier, bool> until, int firstColumn = 0, int maxInputs = 100_000)
    {
        var given = new List<GameInput>();
        var time = game.LastTimeMs;
        if (!game.Started)
        {
            Give(game, GameInput.Start(1, time), given);
        }

        var column = firstColumn;
        while (!game.Finished && !until(game) && given.Count < maxInputs)
        {
            time += 10;
            if (game.WaitingPopup is { } popup)
            {
                var answer = popup.Id switch
                {
                    FlowPopupIds.BlockPresent => ReplayInput.CLAIM,
                    FlowPopupIds.DoubleBlock => ReplayInput.DECLINE,
                    FlowPopupIds.BlockEliminated => ReplayInput.CLOSE,
                    FlowPopupIds.GameOverAd when game.Continues < game.Rules.MaxContinues => ReplayInput.CONTINUE,
                    _ => ReplayInput.END,
                };
                Give(game, GameInput.Answer(answer, time), given);
                continue;
            }

            var dropped = false;
            foreach (var j in Columns(game, column))
            {
                var input = GameInput.Drop(j, time);
                if (!game.Append(input).IsRefused)
                {
                    given.Add(input);
                    dropped = true;
                    break;
                }
            }

            Assert.True(dropped, "a board with no popup open takes a drop somewhere");
            column = (column + 1) % BoardData.COLUMNS;
        }

        return given;
    }

    /// <summary>The columns best first: the most equal neighbours where the block lands, then the fewest blocks.</summary>
    private static IEnumerable<int> Columns(GameVerifier game, int first)
    {
        var grid = game.Grid();
        var next = game.NextPower;
        int Equal(int i, int j) => i >= 0 && i < BoardData.ROWS && j >= 0 && j < BoardData.COLUMNS && grid[i, j] == next ? 1 : 0;
        (int Alike, int Blocks) Value(int j)
        {
            var landing = -1;
            var blocks = 0;
            for (var i = 0; i < BoardData.ROWS; i++)
            {
                if (grid[i, j] == 0)
                {
                    landing = i;
                }
                else
                {
                    blocks++;
                }
            }

            return landing < 0
                ? (grid[0, j] == next ? 3 : -1, blocks)
                : (Equal(landing + 1, j) + Equal(landing, j - 1) + Equal(landing, j + 1), blocks);
        }

        return Enumerable.Range(0, BoardData.COLUMNS)
            .Select(k => (first + k) % BoardData.COLUMNS)
            .OrderByDescending(j => Value(j).Alike)
            .ThenBy(j => Value(j).Blocks);
    }

    /// <summary>What a refused input must leave as it was.</summary>
    public static string State(GameVerifier game) =>
        $"{game.Score} {game.Level} {game.Drops} {game.Diamonds} {game.InputCount} {game.Finished} {game.NextPower} {game.FollowingPower} {game.WaitingPopup} {game.LastTimeMs} {game.TripledRewards} {game.Continues} {ReplayBoard.Write(game.Grid())}";

    private static void Give(GameVerifier game, GameInput input, List<GameInput> given)
    {
        var result = game.Append(input);
        Assert.False(result.IsRefused, result.ToString());
        given.Add(input);
    }
}
