/*
 * Draws two charts from a finished run and saves them as PNG files through ScottPlot. Write
 * prepares the folder, has one helper build each plot, and returns the paths with the score
 * picture first. The score chart needs the single games, while the power chart uses the counts
 * already in the summary.
 */
using Quillmoor.Play;
using Quillmoor.Sim.Run;
using ScottPlot;

namespace Quillmoor.Sim.Report;

/// <summary>PNG pictures of a run: how the scores spread (on a log2 scale, since they double with each power) and how far the games got.</summary>
internal static class Plots
{
    public const string ScoreFile = "score-distribution.png";
    public const string HighestPowerFile = "highest-power-distribution.png";
    private const int Width = 900;
    private const int Height = 540;

    /// <summary>Writes both pictures into <paramref name="folder"/> and returns their paths.</summary>
    public static IReadOnlyList<string> Write(string folder, RunSummary summary, IReadOnlyList<GameResult> games)
    {
        ArgumentNullException.ThrowIfNull(summary);
        ArgumentNullException.ThrowIfNull(games);
        Directory.CreateDirectory(folder);
        var scorePath = Path.Combine(folder, ScoreFile);
        var powerPath = Path.Combine(folder, HighestPowerFile);
        ScoreHistogram(summary, games).SavePng(scorePath, Width, Height);
        HighestPowerBars(summary).SavePng(powerPath, Width, Height);
        return [scorePath, powerPath];
    }

    private static Plot ScoreHistogram(RunSummary summary, IReadOnlyList<GameResult> games)
    {
        // Scores below 1 count as 1, because log2 of 0 is minus infinity and would ruin the axis
        // range.
        var logs = games.Select(g => Math.Log2(Math.Max(1, g.Score))).ToArray();
        // Whole-number edges: scores from 1000 to 5000 have logs of about 9.97 to 12.29 and give 9
        // to 13.
        var min = Math.Floor(logs.Length == 0 ? 0 : logs.Min());
        var max = Math.Ceiling(logs.Length == 0 ? 1 : logs.Max());
        // If every game scores 1024, both edges are 10; moving the upper one to 11 keeps the range
        // wider than zero.
        if (max <= min)
        {
            max = min + 1;
        }

        // Four bins for each doubling of the score. The bar size below repeats this width, less a
        // tenth for the gap, so change both together.
        var histogram = ScottPlot.Statistics.Histogram.WithBinSize(0.25, min, max);
        histogram.AddRange(logs);
        var plot = new Plot();
        var bars = plot.Add.Bars(histogram.Bins, histogram.Counts);
        foreach (var bar in bars.Bars)
        {
            bar.Size = 0.25 * 0.9;
        }

        plot.Title($"Score of {summary.Games:N0} games ({summary.Bot} bot, seed {summary.Seed})");
        plot.XLabel("log2 of the score (17 = 131,072)");
        plot.YLabel("games");
        plot.Axes.Margins(bottom: 0);
        return plot;
    }

    private static Plot HighestPowerBars(RunSummary summary)
    {
        var plot = new Plot();
        // RunSummary.Of fills a SortedDictionary, whose Keys and Values share one order, so
        // powers[i] and counts[i] belong together.
        var powers = summary.GamesByHighestPower.Keys.Select(k => (double)k).ToArray();
        var counts = summary.GamesByHighestPower.Values.Select(v => (double)v).ToArray();
        plot.Add.Bars(powers, counts);
        plot.Title($"Highest power reached in {summary.Games:N0} games ({summary.Bot} bot, seed {summary.Seed})");
        plot.XLabel("highest power (the block 2^power)");
        plot.YLabel("games");

        // powers are whole numbers: a tick between two bars names no power
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Axes.Margins(bottom: 0);
        return plot;
    }
}
