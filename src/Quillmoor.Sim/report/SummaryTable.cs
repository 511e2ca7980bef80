/*
 * Prints a finished run to the console: a table of distributions, then a table of power-up counts,
 * then a yellow line if any games were capped. Write builds both tables from one RunSummary, and
 * Row turns a distribution into nine cells with the formatter it is handed. Nothing is kept
 * between calls.
 */
using System.Globalization;
using Spectre.Console;

namespace Quillmoor.Sim.Report;

/// <summary>The run's figures as a table on the console: one row a figure, its mean and percentiles.</summary>
internal static class SummaryTable
{
    public static void Write(IAnsiConsole console, RunSummary summary)
    {
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(summary);
        // The nine figure columns stand in the order in which Row passes its cells, so a column
        // added or moved here needs the same change there.
        var table = new Table()
            .Title($"{summary.Games:N0} games, bot {summary.Bot}, seed {summary.Seed}, {summary.Threads} thread(s), {summary.Seconds:0.00} s ({summary.GamesPerSecond:N0} games/s)")
            .AddColumn("figure")
            .AddColumn(new TableColumn("mean").RightAligned())
            .AddColumn(new TableColumn("min").RightAligned())
            .AddColumn(new TableColumn("p10").RightAligned())
            .AddColumn(new TableColumn("p25").RightAligned())
            .AddColumn(new TableColumn("median").RightAligned())
            .AddColumn(new TableColumn("p75").RightAligned())
            .AddColumn(new TableColumn("p90").RightAligned())
            .AddColumn(new TableColumn("p99").RightAligned())
            .AddColumn(new TableColumn("max").RightAligned());
        // A mean or percentile can be fractional, so it is rounded to a whole score first; a half
        // goes to the even neighbour, 2.5 to 2.
        Row(table, "score", summary.Score, static v => ScoreText.Score(Math.Round(v)).TrimEnd());
        Row(table, "highest power", summary.HighestPower, Whole);
        Row(table, "drops per game", summary.Drops, Whole);
        Row(table, "eliminations", summary.Eliminations, Whole);
        Row(table, "diamonds earned", summary.DiamondsEarned, Whole);
        Row(table, "diamonds spent", summary.DiamondsSpent, Whole);
        console.Write(table);

        var p = summary.PowerUps;
        var used = new Table()
            .Title("power-ups used")
            .AddColumn("power-up")
            .AddColumn(new TableColumn("in all").RightAligned())
            .AddColumn(new TableColumn("per game").RightAligned());
        // A power-up nobody used still gets its row, with a total of 0.
        foreach (var (name, total) in new[] { ("hammer", p.Hammers), ("swap", p.Swaps), ("return", p.Returns), ("double", p.Doubles), ("continue", p.Continues) })
        {
            used.AddRow(name, total.ToString("N0", CultureInfo.InvariantCulture), p.PerGame(total).ToString("0.00", CultureInfo.InvariantCulture));
        }

        console.Write(used);
        if (summary.CappedGames > 0)
        {
            console.MarkupLine($"[yellow]{summary.CappedGames:N0} game(s) reached the cap of drops before their end[/]");
        }
    }

    /// <summary>
    /// The test looks at the unrounded value: 1234 gives "1,234" and 1234.56 gives "1,234.6", but
    /// 12.04 gives "12.0", not "12".
    /// </summary>
    private static string Whole(double value) => value.ToString(value == Math.Floor(value) ? "N0" : "N1", CultureInfo.InvariantCulture);

    private static void Row(Table table, string name, Distribution d, Func<double, string> format) =>
        table.AddRow(name, format(d.Mean), format(d.Min), format(d.P10), format(d.P25), format(d.Median), format(d.P75), format(d.P90), format(d.P99), format(d.Max));
}
