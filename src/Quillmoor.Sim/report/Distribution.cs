namespace Quillmoor.Sim.Report;

/// <summary>The spread of one figure over the games of a run: mean and nearest-rank percentiles.</summary>
internal sealed record Distribution(double Mean, double Min, double P10, double P25, double Median, double P75, double P90, double P99, double Max)
{
    public static Distribution Of(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
        {
            return new Distribution(0, 0, 0, 0, 0, 0, 0, 0, 0);
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        return new Distribution(
            sorted.Average(),
            sorted[0],
            Percentile(sorted, 10),
            Percentile(sorted, 25),
            Percentile(sorted, 50),
            Percentile(sorted, 75),
            Percentile(sorted, 90),
            Percentile(sorted, 99),
            sorted[^1]);
    }

    /// <summary>The nearest-rank percentile of sorted values: the smallest value with at least p % of them at or below it.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
