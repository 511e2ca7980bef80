using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillmoor.Play;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Options;
using Spectre.Console;

namespace Quillmoor.Sim;

/// <summary>
/// The game of one day played once by each bot under the day's rules, as every player meets it:
/// the same seed, the same allowance, no video. The look-ahead bot's score is the day's par. The
/// seed comes from the server's secret or as the server serves it; a day that has not begun is
/// refused, as the server refuses it.
/// </summary>
internal static class DailyCommand
{
    public static int Run(SimOptions options, DateOnly day, IAnsiConsole console, TimeProvider clock)
    {
        if (day > DailyChallenge.DayOf(clock.GetUtcNow()))
        {
            throw new InvalidOperationException($"--daily: the day {DailyChallenge.Format(day)} has not begun (UTC): nobody plays its game before it");
        }

        var seed = options.DailySeed ?? SeedFromSecret(options.DailySecret!, day);
        var balance = ShippedBalance.Load();
        var table = new Table().AddColumns("bot", "score", "highest power", "drops", "hammers", "diamonds left");
        var bots = new JArray();
        double par = 0;
        foreach (var bot in Enum.GetValues<BotKind>())
        {
            var game = new SimGame(balance, bot).Play(0, seed, fairPlay: DailyChallenge.Rules());
            if (bot == BotKind.LookAhead)
            {
                par = game.Score;
            }

            var name = SimCommandLine.BotName(bot);
            table.AddRow(name, ScoreText.Score(game.Score).Trim(), game.HighestPower.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Drops.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hammers.ToString(System.Globalization.CultureInfo.InvariantCulture), game.DiamondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture));
            bots.Add(new JObject { ["bot"] = name, ["score"] = game.Score, ["highestPower"] = game.HighestPower, ["drops"] = game.Drops, ["hammers"] = game.Hammers, ["diamondsLeft"] = game.DiamondsLeft });
        }

        console.MarkupLineInterpolated($"the game of {DailyChallenge.Format(day)} (seed {seed}), {DailyChallenge.Allowance} diamonds, no video:");
        console.Write(table);
        console.MarkupLineInterpolated($"par (the look-ahead bot's score): {ScoreText.Score(par).Trim()}");
        var json = new JObject { ["day"] = DailyChallenge.Format(day), ["seed"] = seed.ToString(System.Globalization.CultureInfo.InvariantCulture), ["allowance"] = DailyChallenge.Allowance, ["par"] = par, ["bots"] = bots };
        File.WriteAllText(options.Json, json.ToString(Formatting.Indented));
        console.MarkupLineInterpolated($"summary as JSON: {Path.GetFullPath(options.Json)}");
        return 0;
    }

    private static ulong SeedFromSecret(string path, DateOnly day)
    {
        var secret = File.ReadAllBytes(path);
        return secret.Length >= DailyChallenge.MinSecretBytes
            ? DailyChallenge.SeedFor(secret, day)
            : throw new InvalidOperationException($"--daily-secret: '{path}' holds {secret.Length} bytes; a secret has at least {DailyChallenge.MinSecretBytes}");
    }
}
