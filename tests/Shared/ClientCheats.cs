using Platform.Sdk.Backend;
using Quillmoor.TestServers;

namespace Quillmoor.Tests.Shared;

/// <summary>
/// Cheats the game's backend client can send, the same on every path to the server (HTTP, in this
/// process): each is refused with the error code docs/server-api.md gives its name, nothing of it
/// is ranked, and a game refused once stays refused for its honest inputs too.
/// </summary>
public static class ClientCheats
{
    private const string Password = "1234567890";
    private const int Diamonds = 500;

    public static TheoryData<string, string> Cases() => new()
    {
        { "a hammer the diamonds do not pay", "GameRefused" },
        { "more diamonds brought in than any game may", "GameRefused" },
        { "a drop after the game's end", "GameRefused" },
        { "another seed's game", "GameRefused" },
        { "the start of one game spliced to the end of another", "GameRefused" },
        { "a reward claimed with none offered", "GameRefused" },
        { "another player's game", "GameNotFound" },
        { "a made-up game id", "GameNotFound" },
        { "more inputs than a batch takes", "InvalidParams" },
        { "a forged statistic", "ScoreNotVerified" },
    };

    /// <summary>
    /// Two players on fresh clients of an empty store, each dealt a game; the cheat is sent, its
    /// code checked, and the leaderboard looked at. <paramref name="play"/> plays a verifier
    /// honestly until the condition holds (or the game ends) and gives the inputs played.
    /// </summary>
    public static async Task RefusedAsync(Func<IBackendClient> client, GameBalance balance, Func<GameVerifier, Func<GameVerifier, bool>, List<GameInput>> play, string cheat, string codeName)
    {
        var ct = CancellationToken.None;
        var player = client();
        var me = await player.RegisterAsync("Cheat1", Password, "cheat@players.test", ct);
        var rival = client();
        await rival.RegisterAsync("Rival1", Password, "rival@players.test", ct);
        var mine = await player.DealGameAsync(ct);
        var theirs = await rival.DealGameAsync(ct);
        var honest = new GameVerifier(balance, new FairPlayRules(Diamonds), mine.Seed);
        var played = play(honest, g => g.Drops >= 6 && g.WaitingPopup is null);
        var ended = new GameVerifier(balance, new FairPlayRules(Diamonds), theirs.Seed);
        var wholeGame = play(ended, _ => false);

        static long[][] Wire(IEnumerable<GameInput> inputs) => [.. inputs.Select(i => i.ToWire())];
        Task Send(IBackendClient who, string gameId, int? diamonds, IEnumerable<GameInput> inputs) =>
            who.AppendInputsAsync(gameId, 0, diamonds, Wire(inputs), ct);

        Func<Task> cheating = cheat switch
        {
            "a hammer the diamonds do not pay" => () => Send(player, mine.GameId, 0, [.. played, GameInput.Hammer(AnyBlock(honest), honest.LastTimeMs)]),
            "more diamonds brought in than any game may" => () => Send(player, mine.GameId, 1_000_000, played),
            "a drop after the game's end" => () => Send(rival, theirs.GameId, Diamonds, [.. wholeGame, GameInput.Drop(0, ended.LastTimeMs)]),
            "another seed's game" => () => Send(player, mine.GameId, Diamonds, wholeGame),
            "the start of one game spliced to the end of another" => () => Send(player, mine.GameId, Diamonds, [.. played, .. wholeGame.Skip(played.Count).Select(i => i with { TimeMs = Math.Max(i.TimeMs, honest.LastTimeMs) })]),
            "a reward claimed with none offered" => () => Send(player, mine.GameId, Diamonds, [.. played, GameInput.Answer(ReplayInput.TRIPLE, honest.LastTimeMs)]),
            "another player's game" => () => Send(player, theirs.GameId, Diamonds, played),
            "a made-up game id" => () => Send(player, "AAAAAAAAAAAAAAAAAAAAAA", Diamonds, played),
            "more inputs than a batch takes" => () => Send(player, mine.GameId, Diamonds, Enumerable.Repeat(GameInput.Drop(0), Contracts.Limits.MaxInputsPerBatch + 1)),
            "a forged statistic" => () => player.UpdateStatisticsAsync([new StatisticUpdate(Contracts.StatisticNames.HighScoreLog2, 1_000_000_000)], ct),
            _ => throw new ArgumentOutOfRangeException(nameof(cheat), cheat, "no such case"),
        };

        var error = await Assert.ThrowsAsync<BackendCallException>(cheating);

        Assert.Equal(codeName, error.Code.ToString());
        Assert.Equal(ServerApiDocs.ErrorCodes()[codeName], (int)error.Code);
        var board = await rival.GetLeaderboardAsync(Contracts.StatisticNames.HighScoreLog2, 100, 0, new PlayerProfileViewConstraints(false, true, false), ct);
        Assert.DoesNotContain(board.Leaderboard, row => row.PlayFabId == me.Id);
        if (codeName == "GameRefused")
        {
            // refused for good: the honest rest of it is not taken either
            var (owner, gameId, inputs) = cheat == "a drop after the game's end" ? (rival, theirs.GameId, wholeGame) : (player, mine.GameId, played);
            var again = await Assert.ThrowsAsync<BackendCallException>(() => Send(owner, gameId, Diamonds, inputs));
            Assert.Equal("GameRefused", again.Code.ToString());
        }
    }

    private static Fernhollow.CellIndex AnyBlock(GameVerifier game)
    {
        var grid = game.Grid();
        for (var i = 0; i < grid.GetLength(0); i++)
        {
            for (var j = 0; j < grid.GetLength(1); j++)
            {
                if (grid[i, j] > 0)
                {
                    return new Fernhollow.CellIndex(i, j);
                }
            }
        }

        throw new InvalidOperationException("a game six drops in has blocks on its board");
    }
}
