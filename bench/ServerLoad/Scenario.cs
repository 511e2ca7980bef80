namespace ServerLoad;

/// <summary>One kind of load at its asked rate, with the target its figures are held to.</summary>
internal sealed record Scenario(string Name, double Rate, double P99LimitMs, string Target)
{
    public static readonly Scenario Submit = new("submit (30 % improve)", 10_000, 10, "≥ 10,000/s, p99 ≤ 10 ms");
    public static readonly Scenario InputBatches = new($"input batches ({ServerApi.InputsPerBatch} inputs, honest play)", 10_000, 10, "≥ 10,000/s, p99 ≤ the submit's");
    public static readonly Scenario Top = new("top 100", 1_000, 10, "p99 ≤ 10 ms");
    public static readonly Scenario Around = new("around the player", 2_000, 5, "p99 ≤ 5 ms");
    public static readonly Scenario GuestBurst = new("guest logins (burst)", 60, 500, "p99 < 500 ms");
    public static readonly Scenario TopInBurst = Top with { Name = "top 100, during the burst" };

    // as fast as the target answers (rate 0: a closed loop), for throughput beside the bare API's
    public static readonly Scenario TopFlatOut = new($"top 100, as fast as it goes ({ClosedLoop.InFlight} in flight)", 0, double.MaxValue, "≥ 0.7 of the bare API's");
    public static readonly Scenario AroundFlatOut = new($"around, as fast as it goes ({ClosedLoop.InFlight} in flight)", 0, double.MaxValue, "≥ 0.7 of the bare API's");
    public static readonly Scenario AroundInBurst = Around with { Name = "around, during the burst" };

    // three submits in ten raise the player's best; the rest are answered without a write
    public const int ImprovingTenths = 3;

    /// <summary>Whether the scenario asks as much as the target answers rather than a fixed rate.</summary>
    public bool FlatOut => Rate == 0;

    /// <summary>Whether a run kept its rate (within 2 %), failed nothing and kept its p99.</summary>
    public bool Met(LatencyFigures figures) =>
        figures.Errors == 0 && figures.Rate >= Rate * 0.98 && figures.P99 <= P99LimitMs;
}
