/*
 * Draws how many players reached each block power as a PNG of fixed size, and says the same in one
 * sentence. Png and Describe keep no state and accept an empty list; Describe reads only the two
 * ends of the list, so the steps must come in order of power.
 */
using Quillmoor.Backend;
using ScottPlot;

namespace Quillmoor.Server.Operations;

/// <summary>The funnel of block powers as a bar chart, drawn on the server as a PNG.</summary>
internal static class FunnelChart
{
    public const int Width = 1000;
    public const int Height = 420;

    public static byte[] Png(IReadOnlyList<FunnelStep> steps, string? group)
    {
        var plot = new Plot();
        // Without steps the bars are left out, and the image still carries its title and axis
        // labels.
        if (steps.Count > 0)
        {
            plot.Add.Bars(steps.Select(s => (double)s.Level).ToArray(), steps.Select(s => (double)s.Players).ToArray());
            // Powers and players are whole numbers, so ticks such as 2.5 are kept off both axes.
            plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
            plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        }

        plot.Title(group is null ? "Players who reached each block power" : $"Players of group {group} who reached each block power");
        plot.XLabel("block power (reach_N_level)");
        plot.YLabel("players");
        // No margin below, so the bars stand on the axis.
        plot.Axes.Margins(bottom: 0);
        return plot.GetImageBytes(Width, Height, ImageFormat.Png);
    }

    /// <summary>The chart in words, for those who cannot see it.</summary>
    public static string Describe(IReadOnlyList<FunnelStep> steps)
    {
        if (steps.Count == 0)
        {
            return "No player has reached a block power yet.";
        }

        var first = steps[0];
        var last = steps[^1];
        return $"Bar chart: {Players(first.Players)} reached power {first.Level}, falling to {last.Players:N0} at power {last.Level}; the table below gives every step.";
    }

    private static string Players(long count) => count == 1 ? "1 player" : $"{count:N0} players";
}
