using Quillmoor.Backend;
using ScottPlot;

namespace Quillmoor.Server.Operations;

/// <summary>The overview's charts, drawn on the server as PNG; the page gives each its figures as text too.</summary>
public static class OverviewCharts
{
    private const int Width = 900;
    private const int Height = 320;

    /// <summary>Players active and new per day.</summary>
    public static byte[] Players(IReadOnlyList<PlayersOnDay> days, DateOnly from, DateOnly to) =>
        Lines(
            from,
            to,
            "players",
            [("active", Color.FromHex("#1f5fa8"), days.ToDictionary(d => d.Day, d => (double)d.Active)), ("new", Color.FromHex("#b0480f"), days.ToDictionary(d => d.Day, d => (double)d.New))]);

    /// <summary>Games dealt and verified per day.</summary>
    public static byte[] Games(IReadOnlyList<GamesOnDay> days, DateOnly from, DateOnly to) =>
        Lines(
            from,
            to,
            "games",
            [("dealt", Color.FromHex("#1f5fa8"), days.ToDictionary(d => d.Day, d => (double)d.Dealt)), ("verified", Color.FromHex("#2d7a32"), days.ToDictionary(d => d.Day, d => (double)d.Verified))]);

    private static byte[] Lines(DateOnly from, DateOnly to, string unit, IReadOnlyList<(string Name, Color Color, Dictionary<DateOnly, double> Values)> series)
    {
        var plot = new Plot();
        plot.Font.Automatic();
        var dates = Enumerable.Range(0, to.DayNumber - from.DayNumber + 1).Select(from.AddDays).ToArray();
        var xs = Enumerable.Range(0, dates.Length).Select(i => (double)i).ToArray();
        var highest = 1.0;
        foreach (var (name, color, values) in series)
        {
            // a day without a count had nobody: zero, not a gap
            var ys = dates.Select(d => values.GetValueOrDefault(d)).ToArray();
            highest = Math.Max(highest, ys.Max());
            var line = plot.Add.Scatter(xs, ys);
            line.LegendText = name;
            line.Color = color;
            line.LineWidth = 2;
            line.MarkerSize = 0;
        }

        // a label every two weeks, counted back from today so that the last day is always named
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (var i = dates.Length - 1; i >= 0; i -= 14)
        {
            ticks.AddMajor(i, dates[i].ToString("MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        }

        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.SetLimits(-0.5, dates.Length - 0.5, 0, highest * 1.1);
        plot.YLabel(unit + " per day (UTC)");
        plot.XLabel("day (UTC), the last is today");
        plot.ShowLegend(Alignment.UpperLeft);
        return plot.GetImageBytes(Width, Height, ImageFormat.Png);
    }
}
