namespace ServerLoad;

/// <summary>Everything measured against one target: the server on one store, or the Redis floor.</summary>
internal sealed class StoreReport(string title)
{
    private readonly Dictionary<Scenario, Measured> scenarios = [];

    public string Title { get; } = title;

    public TimeSpan? Seeding { get; set; }

    /// <summary>From the server process's start to its first healthy answer.</summary>
    public TimeSpan? ReadyAfter { get; set; }

    /// <summary>The rank index's build at start, as the server logs it.</summary>
    public TimeSpan? IndexBuild { get; set; }

    /// <summary>The server's peak memory once it was healthy, before any load.</summary>
    public long? StartRssBytes { get; set; }

    public long? PeakRssBytes { get; set; }

    /// <summary>Time inside the server by route, from its own request log.</summary>
    public IReadOnlyList<(string Route, long Count, double P50, double P99, double Max)> InsideServer { get; set; } = [];

    /// <summary>Why the target could not be measured (whole or in part), when it could not.</summary>
    public string? Failure { get; set; }

    public Measured For(Scenario scenario)
    {
        if (!scenarios.TryGetValue(scenario, out var measured))
        {
            measured = new Measured(scenario);
            scenarios[scenario] = measured;
        }

        return measured;
    }

    public Measured? Find(Scenario scenario) => scenarios.GetValueOrDefault(scenario);
}
