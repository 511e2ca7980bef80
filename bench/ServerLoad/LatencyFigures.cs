using HdrHistogram;

namespace ServerLoad;

/// <summary>
/// What one scenario run measured: the rate served (successful answers per second of the
/// schedule), latency percentiles in milliseconds from each request's due moment, failures.
/// </summary>
internal sealed record LatencyFigures(long Answered, long Errors, double Rate, double P50, double P90, double P99, double P999, double Max)
{
    public static LatencyFigures From(HistogramBase histogram, long errors, double scheduledSeconds)
    {
        double Ms(double percentile) => histogram.TotalCount == 0 ? double.NaN : histogram.GetValueAtPercentile(percentile) / 1000.0;
        var seconds = Math.Max(scheduledSeconds, 1e-9);
        return new LatencyFigures(
            histogram.TotalCount,
            errors,
            histogram.TotalCount / seconds,
            Ms(50),
            Ms(90),
            Ms(99),
            Ms(99.9),
            histogram.TotalCount == 0 ? double.NaN : histogram.GetMaxValue() / 1000.0);
    }
}
