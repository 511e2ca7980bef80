namespace Quillmoor.Server.Tests.Games;

/// <summary>
/// An honest player of a dealt game, on the balance the game ships with: it answers each popup
/// plainly (the reward claimed, no double, the removal closed, the game ended) and drops in the
/// first column that takes the block, from the next column on.
/// </summary>
internal static class HonestPlay
{
    public static GameBalance Balance { get; } = ShippedGameBalance.Load();

    /// <summary>Plays on until <paramref name="until"/> holds or the game ends; returns the inputs given, each 10 ms after the last.</summary>
    public static List<GameInput> PlayUntil(GameVerifier game, Func<GameVerifier, bool> until)
    {
        var given = new List<GameInput>();
        var time = game.LastTimeMs;
        if (!game.Started)
        {
            Give(game, GameInput.Start(1, time), given);
        }

        var column = 0;
        while (!game.Finished && !until(game))
        {
            time += 10;
            if (game.WaitingPopup is { } popup)
            {
                var answer = popup.Id switch
                {
                    FlowPopupIds.BlockPresent => ReplayInput.CLAIM,
                    FlowPopupIds.DoubleBlock => ReplayInput.DECLINE,
                    FlowPopupIds.BlockEliminated => ReplayInput.CLOSE,
                    _ => ReplayInput.END,
                };
                Give(game, GameInput.Answer(answer, time), given);
                continue;
            }

            var dropped = false;
            for (var k = 0; k < BoardData.COLUMNS && !dropped; k++)
            {
                var input = GameInput.Drop((column + k) % BoardData.COLUMNS, time);
                dropped = !game.Append(input).IsRefused;
                if (dropped)
                {
                    given.Add(input);
                }
            }

            Assert.True(dropped, "a board with no popup open takes a drop somewhere");
            column = (column + 1) % BoardData.COLUMNS;
        }

        return given;
    }

    public static long[][] Wire(IEnumerable<GameInput> inputs) => [.. inputs.Select(i => i.ToWire())];

    private static void Give(GameVerifier game, GameInput input, List<GameInput> given)
    {
        var result = game.Append(input);
        Assert.False(result.IsRefused, result.ToString());
        given.Add(input);
    }
}
