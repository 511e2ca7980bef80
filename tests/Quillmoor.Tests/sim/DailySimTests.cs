/*
 * Plays each bot's game of the day in the simulator, then feeds the recorded inputs one by one to
 * the server's verifier and compares the outcome. A second test runs the simulator's command line
 * with a fixed clock and checks its JSON summary and exit codes. Both derive the day's seed from
 * the same secret bytes, so the seed a test computes can be compared with the one the program
 * reports.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Quillmoor.Play;
using Quillmoor.Sim;
using Quillmoor.Sim.Flow;
using Spectre.Console.Testing;

namespace Quillmoor.Tests.Sim;

/// <summary>
/// The day's game in the simulator: over many days, each bot's game of the day, played under the
/// day's rules, verifies on the server's verifier to the simulator's score with the same draws;
/// and the simulator's par of a day is the one the server shows.
/// </summary>
public sealed class DailySimTests : IDisposable
{
    /// <summary>
    /// Thirty-two fixed bytes, 100 to 131, so that each day's seed is the same on every run.
    /// </summary>
    private static readonly byte[] Secret = [.. Enumerable.Range(100, 32).Select(b => (byte)b)];
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has a folder of its own, removed in
    /// Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quillmoor-daily-").FullName;

    [Theory]
    [InlineData(BotKind.Random)]
    [InlineData(BotKind.Greedy)]
    [InlineData(BotKind.LookAhead)]
    public void EachBotsGameOfTheDayVerifiesUnderTheDaysRulesWithTheSeedsDraws(BotKind bot)
    {
        var simulator = ShippedBalance.Load();
        var server = ShippedGameBalance.Load();
        // The end date is exclusive: 40 days from 1 January to 9 February. The look-ahead bot
        // plays every fourth day, which makes 10 games.
        for (var day = new DateOnly(2027, 1, 1); day < new DateOnly(2027, 2, 10); day = day.AddDays(bot == BotKind.LookAhead ? 4 : 1))
        {
            var seed = DailyChallenge.SeedFor(Secret, day);
            var recorder = new ReplayRecorder("test", seed.ToString(CultureInfo.InvariantCulture), simulator.ForReplay(), ReplayStart.Fresh(DailyChallenge.Allowance));
            var played = new SimGame(simulator, bot).Play(0, seed, recorder, fairPlay: DailyChallenge.Rules());
            var replay = recorder.ToReplay();

            // Two verifiers take the same inputs: one makes its draws from the seed, the other
            // reads those the simulator recorded. Comparing their next two powers after each step
            // catches a differing draw at the step where it appears, before it can only be seen in
            // the final score.
            var dealt = new GameVerifier(server, DailyChallenge.Rules(), seed);
            var recorded = GameVerifier.WithRecordedDraws(server, DailyChallenge.Rules(), replay.Draws);
            foreach (var step in replay.Steps)
            {
                var input = GameInput.Of(step);
                var result = dealt.Append(input);
                Assert.False(result.IsRefused, $"{day} {bot}: {result}");
                Assert.False(recorded.Append(input).IsRefused);
                Assert.Equal((recorded.NextPower, recorded.FollowingPower), (dealt.NextPower, dealt.FollowingPower));
            }

            // The zero and true are expectations too: the verified game must have used no continue
            // and must have ended.
            Assert.Equal((played.Score, played.Drops, 0, true), (dealt.Score, dealt.Drops, dealt.Continues, dealt.Finished));
        }
    }

    [Fact]
    public void TheSimulatorsParOfADayIsTheServersAndADayNotBegunIsRefused()
    {
        var secretFile = Path.Combine(folder, "daily.key");
        File.WriteAllBytes(secretFile, Secret);
        var json = Path.Combine(folder, "daily.json");
        // The clock stands at 09:00 UTC on 5 January 2027, so that day has begun and 6 January,
        // asked for below, has not.
        var clock = new FixedClock(new DateTimeOffset(2027, 1, 5, 9, 0, 0, TimeSpan.Zero));

        var code = Program.Run(["--daily", "2027-01-05", "--daily-secret", secretFile, "--json", json], new TestConsole(), TextWriter.Null, clock);

        Assert.Equal(0, code);
        var summary = JObject.Parse(File.ReadAllText(json));
        var seed = DailyChallenge.SeedFor(Secret, new DateOnly(2027, 1, 5));
        Assert.Equal(seed.ToString(CultureInfo.InvariantCulture), (string)summary["seed"]!);
        Assert.Equal(DailyPar.Score(ShippedGameBalance.Load(), seed), (double)summary["par"]!);
        Assert.Equal(["random", "greedy", "lookahead"], summary["bots"]!.Select(b => (string)b["bot"]!));

        using var error = new StringWriter();
        // A seed is given here, so the refusal comes from the date alone, with exit code 1 and a
        // message on the error writer.
        Assert.Equal(1, Program.Run(["--daily", "2027-01-06", "--daily-seed", "12", "--json", json], new TestConsole(), error, clock));
        Assert.Contains("has not begun", error.ToString(), StringComparison.Ordinal);
        // Exit code 2 marks a command line that can't be used: a begun day with neither secret nor
        // seed, then a date not in the year-month-day form.
        Assert.Equal(2, Program.Run(["--daily", "2027-01-05"], new TestConsole(), TextWriter.Null, clock));
        Assert.Equal(2, Program.Run(["--daily", "5 January"], new TestConsole(), TextWriter.Null, clock));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
