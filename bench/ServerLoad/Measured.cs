namespace ServerLoad;

/// <summary>The runs of one scenario on one target, summed up by its median run.</summary>
internal sealed class Measured(Scenario scenario)
{
    private readonly List<LatencyFigures> runs = [];

    public Scenario Scenario { get; } = scenario;

    public IReadOnlyList<LatencyFigures> Runs => runs;

    /// <summary>The run whose p99 is the median of the runs' p99s.</summary>
    public LatencyFigures? Median => runs.Count == 0 ? null : runs.OrderBy(r => double.IsNaN(r.P99) ? double.MaxValue : r.P99).ElementAt((runs.Count - 1) / 2);

    public int RunsMet => runs.Count(Scenario.Met);

    public void Add(LatencyFigures figures) => runs.Add(figures);
}
