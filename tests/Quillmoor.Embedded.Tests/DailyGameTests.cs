/*
 * Plays the day's game against an embedded backend without a window: a bot plays the dealt seed
 * locally, its recorded inputs are sent in, and the backend's report and board must agree with the
 * local result. The backend is then closed and opened again on the same folder, to show that
 * account, seed and ranking come from the store.
 */
using System.Globalization;
using Platform.Sdk.Backend;
using Quillmoor.Play;
using Quillmoor.TestServers;

namespace Quillmoor.Embedded.Tests;

/// <summary>The day's game in the game's own store: a seed of its own secret, kept across runs, and the same attempt, practice and board as on a server.</summary>
public sealed class DailyGameTests
{
    private static readonly PlayerProfileViewConstraints Names = new(false, true, false);

    [Fact]
    public async Task TheDaysGamePlayedInProcessRanksOnTheDaysBoardAndTheSeedStaysAcrossRuns()
    {
        using var folder = new TempFolder();
        var ct = CancellationToken.None;
        ulong seed;
        GameResult played;
        await using (var embedded = new EmbeddedGameBackend(folder.Path))
        {
            var client = new EmbeddedBackendClient(embedded);
            await client.RegisterAsync("Guest1000000001", "1234567890", "Guest1000000001@players.test", ct);
            var attempt = await client.DealDailyGameAsync(rankedOnly: false, ct);
            seed = attempt.Seed;
            Assert.Equal((DailyChallenge.Format(DailyChallenge.DayOf(DateTimeOffset.UtcNow)), false), (attempt.Day, attempt.Practice));
            // While the attempt is unfinished, asking again hands back the same game, even when
            // only a ranked one is wanted.
            Assert.Equal(attempt.GameId, (await client.DealDailyGameAsync(rankedOnly: true, ct)).GameId);

            var balance = ShippedGameBalance.Load();
            // The recorder starts from the same seed and daily allowance as the attempt, and the
            // bot plays by the daily rules, so that the backend's replay of the inputs can reach
            // the same score.
            var recorder = new ReplayRecorder("test", seed.ToString(CultureInfo.InvariantCulture), balance.ForReplay(), ReplayStart.Fresh(DailyChallenge.Allowance));
            played = new SimGame(balance, BotKind.Greedy).Play(0, seed, recorder, fairPlay: DailyChallenge.Rules());
            var inputs = recorder.ToReplay().Steps.Select(step => GameInput.Of(step).ToWire()).ToList();
            GameProgressReport report = null!;
            // Inputs go in batches of up to 500, each with the index of its first one: 1200 inputs
            // would be sent from 0, 500 and 1000. The report checked below is that of the last
            // batch, when the game is over.
            for (var from = 0; from < inputs.Count; from += 500)
            {
                report = await client.AppendInputsAsync(attempt.GameId, from, null, inputs.Skip(from).Take(500).ToList(), ct);
            }

            Assert.Equal((played.Score, true, true, false), (report.Score, report.Finished, report.Ranked, report.Practice));
            var board = await client.GetDailyLeaderboardAsync(Backend.DailyBoards.Today, 10, 0, Names, ct);
            // The board holds the score in its HighScoreLog2 encoding, so the expected value is
            // encoded too.
            Assert.Equal(HighScoreLog2.Encode(played.Score), Assert.Single(board.Leaderboard).StatValue);
            var day = await client.GetDailyDayAsync(Backend.DailyBoards.Today, ct);
            // Positions count from zero, so 0 is the first place.
            Assert.Equal((0, true, DailyPar.Score(balance, seed)), (day.AttemptPosition, day.AttemptOver, day.Par));
            // With the ranked attempt over, a further deal is for practice only.
            Assert.True((await client.DealDailyGameAsync(rankedOnly: false, ct)).Practice);
        }

        await using (var reopened = new EmbeddedGameBackend(folder.Path))
        {
            var client = new EmbeddedBackendClient(reopened);
            // A login, not a registration: it succeeds only if the account was kept from the first
            // run.
            await client.LoginAsync("Guest1000000001", "1234567890", ct);
            Assert.Equal(seed, (await client.GetDailyDayAsync(Backend.DailyBoards.Today, ct)).Seed);
            Assert.Equal(0, (await client.GetDailyLeaderboardAroundPlayerAsync(Backend.DailyBoards.Today, 3, Names, ct)).Leaderboard[0].Position);
        }
    }
}
