/*
 * Turns a run summary into a JSON object and writes it to a file as indented text. ToJson lays out
 * the run's settings, one nested object of statistics per figure, the power-up totals and the
 * counts by highest power. Write builds the whole text first and only then hands it to the file
 * writer.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quillmoor.Sim.Report;

/// <summary>The run's figures as JSON, the same as the table shows, for scripts and for comparing runs.</summary>
internal static class SummaryJson
{
    public const int Version = 1;

    public static JObject ToJson(RunSummary summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        var p = summary.PowerUps;
        // Properties are written in the order they are added here. Only the time and the rate are
        // rounded, and the rate comes from the unrounded time: 200 games in 1.23456 s give 1.235
        // and 162.0, not the 161.9 that the rounded time would yield. Powers become text because
        // JSON property names must be strings.
        return new JObject
        {
            ["version"] = Version,
            ["bot"] = summary.Bot,
            ["seed"] = summary.Seed,
            ["games"] = summary.Games,
            ["threads"] = summary.Threads,
            ["seconds"] = Math.Round(summary.Seconds, 3),
            ["gamesPerSecond"] = Math.Round(summary.GamesPerSecond, 1),
            ["score"] = Figure(summary.Score),
            ["highestPower"] = Figure(summary.HighestPower),
            ["dropsPerGame"] = Figure(summary.Drops),
            ["eliminations"] = Figure(summary.Eliminations),
            ["diamondsEarned"] = Figure(summary.DiamondsEarned),
            ["diamondsSpent"] = Figure(summary.DiamondsSpent),
            ["powerUps"] = new JObject
            {
                ["hammer"] = p.Hammers,
                ["swap"] = p.Swaps,
                ["return"] = p.Returns,
                ["double"] = p.Doubles,
                ["continue"] = p.Continues,
            },
            ["gamesByHighestPower"] = new JObject(summary.GamesByHighestPower.Select(kv => new JProperty(kv.Key.ToString(System.Globalization.CultureInfo.InvariantCulture), kv.Value))),
            ["cappedGames"] = summary.CappedGames,
        };
    }

    /// <summary>Writes the JSON whole or not at all, so a reader never meets half a file.</summary>
    public static void Write(string path, RunSummary summary)
    {
        OutputFile.WriteText(path, ToJson(summary).ToString(Formatting.Indented) + "\n");
    }

    /// <summary>
    /// The statistics go out unrounded, so a mean can carry more digits here than in the console
    /// table.
    /// </summary>
    private static JObject Figure(Distribution d) => new()
    {
        ["mean"] = d.Mean,
        ["min"] = d.Min,
        ["p10"] = d.P10,
        ["p25"] = d.P25,
        ["median"] = d.Median,
        ["p75"] = d.P75,
        ["p90"] = d.P90,
        ["p99"] = d.P99,
        ["max"] = d.Max,
    };
}
