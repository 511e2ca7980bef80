/*
 * Builds a single Markdown string from reports that are already filled in, measuring nothing and
 * keeping no state between calls. Render writes the scenario table first, then hands the same
 * StringBuilder to ServerFigures and ScaleOutTargets, and ends with the request-log tables and the
 * failure lines, so the order of calls is the order of the sections. Columns follow the order of
 * the lists passed in. Anything not measured comes through as null and is printed as a dash, so a
 * partly failed benchmark still renders.
 */
using System.Globalization;
using System.Text;

namespace ServerLoad;

/// <summary>The benchmark's figures as Markdown: the stores side by side, the floors (the bare API, Redis's own commands) beside them.</summary>
internal static class ResultTable
{
    /// <summary>
    /// These three are matched exactly against StoreReport.Title to find the scale-out store and
    /// its two floors. A report titled differently still gets its columns, but drops out of the
    /// target table.
    /// </summary>
    public const string ScaleOut = "PostgreSQL + Redis";
    public const string BareApi = "bare API";
    public const string RedisFloor = "Redis floor";

    /// <summary>
    /// The target cell in ServerFigures spells this limit out as text, so a change here needs the
    /// same change there.
    /// </summary>
    private const long IndexBuildLimitMs = 2000;
    /// <summary>
    /// 209,715,200 bytes; ServerFigures divides by the same 1024 × 1024, so a peak exactly at the
    /// limit prints as 200 MB and passes.
    /// </summary>
    private const long PeakRssLimitBytes = 200L * 1024 * 1024;

    // the scale-out mode's targets against its floors, measured in the same run
    private const double ThroughputShare = 0.7;
    private const double P99Times = 1.5;
    /// <summary>
    /// Added after the multiplication, so a very fast floor still leaves room: a floor p99 of 0.50
    /// ms allows 1.5 × 0.50 + 1 = 1.75 ms.
    /// </summary>
    private const double P99PlusMs = 1;
    private const double SubmitRate = 10_000;

    /// <summary>
    /// Row order of the scenario table. A scenario missing from this list is not printed there even
    /// if it was measured.
    /// </summary>
    private static readonly Scenario[] Order =
        [Scenario.Submit, Scenario.InputBatches, Scenario.Top, Scenario.Around, Scenario.TopFlatOut, Scenario.AroundFlatOut, Scenario.GuestBurst, Scenario.TopInBurst, Scenario.AroundInBurst];

    public static string Render(LoadOptions options, IReadOnlyList<StoreReport> stores, IReadOnlyList<StoreReport> floors, string machine)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{options.Players:N0} seeded players, {options.Duration.TotalSeconds:0} s a run, median of {options.Runs} run(s) of each scenario after a warm-up; {machine}.");
        text.AppendLine("Latency in ms from the moment each request was due (open loop); \"met\" counts the runs that kept the rate, failed nothing and kept the p99.");
        text.AppendLine();

        text.Append("| scenario | rate asked | target |");
        foreach (var store in stores)
        {
            // Four cells per store, and two per floor below. The separator row and both branches
            // of the data rows must keep the same counts, or the Markdown columns shift.
            text.Append(CultureInfo.InvariantCulture, $" {store.Title} rate/s | p50 / p90 / p99 / p99.9 / max | errors | met |");
        }

        text.AppendLine(string.Concat(floors.Select(floor => $" {floor.Title} rate/s | p50 / p90 / p99 / p99.9 / max |")));
        text.Append("|---|--:|---|");
        text.Append(string.Concat(Enumerable.Repeat("--:|---|--:|---|", stores.Count)));
        text.AppendLine(string.Concat(Enumerable.Repeat("--:|---|", floors.Count)));
        foreach (var scenario in Order)
        {
            // A flat-out scenario has rate 0, which would read as a request for nothing, so words
            // stand in for the number.
            var asked = scenario.FlatOut ? "as answered" : string.Create(CultureInfo.InvariantCulture, $"{scenario.Rate:N0}/s");
            text.Append(CultureInfo.InvariantCulture, $"| {scenario.Name} | {asked} | {scenario.Target} |");
            foreach (var store in stores)
            {
                var measured = store.Find(scenario);
                // Null covers both a scenario that was not run and one without a median. The
                // figures are the median's but the verdict counts runs, so a good-looking median
                // can stand beside "**no** (2/3)".
                text.Append(measured?.Median is { } m
                    ? string.Create(CultureInfo.InvariantCulture, $" {m.Rate:N0} | {Latencies(m)} | {m.Errors:N0} | {(measured.RunsMet == measured.Runs.Count ? "yes" : "**no**")} ({measured.RunsMet}/{measured.Runs.Count}) |")
                    : " – | – | – | – |");
            }

            foreach (var floor in floors)
            {
                text.Append(floor.Find(scenario)?.Median is { } f
                    ? string.Create(CultureInfo.InvariantCulture, $" {f.Rate:N0} | {Latencies(f)} |")
                    : " – | – |");
            }

            text.AppendLine();
        }

        if (stores.Count > 0)
        {
            ServerFigures(text, stores);
        }

        // Floors are looked up separately and may be null; only the rows that compare with a
        // missing floor turn to dashes.
        if (stores.FirstOrDefault(s => s.Title == ScaleOut) is { } scaleOut)
        {
            ScaleOutTargets(text, scaleOut, floors.FirstOrDefault(f => f.Title == BareApi), floors.FirstOrDefault(f => f.Title == RedisFloor));
        }

        foreach (var store in stores.Where(s => s.InsideServer.Count > 0))
        {
            text.AppendLine();
            text.AppendLine(CultureInfo.InvariantCulture, $"Time inside the server on {store.Title}, from its request log (whole run, successful requests), in ms:");
            text.AppendLine();
            text.AppendLine("| route | requests | p50 | p99 | max |");
            text.AppendLine("|---|--:|--:|--:|--:|");
            foreach (var (route, count, p50, p99, max) in store.InsideServer)
            {
                text.AppendLine(CultureInfo.InvariantCulture, $"| `{route}` | {count:N0} | {p50:0.00} | {p99:0.00} | {max:0.00} |");
            }
        }

        // A failure may be partial, so a target named here can also have figures in the tables
        // above.
        foreach (var failed in stores.Concat(floors).Where(s => s.Failure is not null))
        {
            text.AppendLine();
            text.AppendLine(CultureInfo.InvariantCulture, $"{failed.Title}: {failed.Failure}");
        }

        return text.ToString();
    }

    private static void ServerFigures(StringBuilder text, IReadOnlyList<StoreReport> stores)
    {
        text.AppendLine();
        text.Append("| server | target |");
        text.AppendLine(string.Concat(stores.Select(s => $" {s.Title} | met |")));
        text.Append("|---|---|");
        text.AppendLine(string.Concat(Enumerable.Repeat("--:|---|", stores.Count)));
        Row(text, "seeding (bulk load)", "–", stores, s => s.Seeding is { } t ? ($"{t.TotalSeconds:0.0} s", null) : null);
        Row(text, "process start to healthy", "–", stores, s => s.ReadyAfter is { } t ? ($"{t.TotalSeconds:0.0} s", null) : null);
        // The verdict uses the unrounded time: 2,000.4 ms prints as "2,000 ms" yet is not met.
        Row(text, "rank index built at start", "≤ 2 s", stores, s => s.IndexBuild is { } t ? ($"{t.TotalMilliseconds:N0} ms", t.TotalMilliseconds <= IndexBuildLimitMs) : null);
        Row(text, "server memory once healthy (VmHWM)", "–", stores, s => s.StartRssBytes is { } b ? ($"{b / (1024.0 * 1024):N0} MB", null) : null);
        Row(text, "server peak memory (VmHWM)", "≤ 200 MB", stores, s => s.PeakRssBytes is { } b ? ($"{b / (1024.0 * 1024):N0} MB", b <= PeakRssLimitBytes) : null);
    }

    /// <summary>The scale-out mode against its floors of the same run: throughput beside the bare API's, p99 beside Redis's own.</summary>
    private static void ScaleOutTargets(StringBuilder text, StoreReport scaleOut, StoreReport? bare, StoreReport? redis)
    {
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"{ScaleOut} against its floors, from this run:");
        text.AppendLine();
        text.AppendLine("| target | measured | floor | ratio | met |");
        text.AppendLine("|---|--:|--:|--:|---|");
        foreach (var scenario in new[] { Scenario.TopFlatOut, Scenario.AroundFlatOut })
        {
            var own = scaleOut.Find(scenario)?.Median;
            var floor = bare?.Find(scenario)?.Median;
            // Needs both medians. With a floor of 50,000/s, the scale-out store must reach
            // 35,000/s.
            text.AppendLine(own is null || floor is null
                ? $"| {scenario.Name}: ≥ {ThroughputShare:0.0} of the bare API's rate | – | – | – | – |"
                : string.Create(CultureInfo.InvariantCulture, $"| {scenario.Name}: ≥ {ThroughputShare:0.0} of the bare API's rate | {own.Rate:N0}/s | {floor.Rate:N0}/s | {own.Rate / floor.Rate:0.00} | {Met(own.Rate >= ThroughputShare * floor.Rate)} |"));
        }

        foreach (var scenario in new[] { Scenario.Top, Scenario.Around, Scenario.Submit })
        {
            var own = scaleOut.Find(scenario)?.Median;
            var floor = redis?.Find(scenario)?.Median;
            // The ratio shown is not the test itself, because of the added millisecond: 1.70 ms
            // against a floor of 0.50 ms shows 3.4 and is still met, being under 1.75 ms.
            text.AppendLine(own is null || floor is null
                ? $"| {scenario.Name}: p99 ≤ {P99Times:0.0} × Redis's + {P99PlusMs:0} ms | – | – | – | – |"
                : string.Create(CultureInfo.InvariantCulture, $"| {scenario.Name}: p99 ≤ {P99Times:0.0} × Redis's + {P99PlusMs:0} ms | {own.P99:0.00} ms | {floor.P99:0.00} ms | {own.P99 / floor.P99:0.0} | {Met(own.P99 <= (P99Times * floor.P99) + P99PlusMs)} |"));
        }

        var submit = scaleOut.Find(Scenario.Submit)?.Median;
        // Held to a fixed rate, so the floor and ratio cells stay dashes. The 2 % allowance equals
        // the one in Scenario.Met: 9,800/s passes, provided the median has no errors.
        text.AppendLine(submit is null
            ? "| submits: ≥ 10,000/s | – | – | – | – |"
            : string.Create(CultureInfo.InvariantCulture, $"| submits: ≥ 10,000/s | {submit.Rate:N0}/s | – | – | {Met(submit.Rate >= SubmitRate * 0.98 && submit.Errors == 0)} |"));
    }

    private static string Met(bool met) => met ? "yes" : "**no**";

    private static string Latencies(LatencyFigures m) =>
        string.Create(CultureInfo.InvariantCulture, $"{m.P50:0.00} / {m.P90:0.00} / {m.P99:0.00} / {m.P999:0.00} / {m.Max:0.00}");

    /// <summary>
    /// The callback returns null when the store lacks the figure, and a null Met when the figure
    /// has no target to pass. The first prints dashes, the second leaves the verdict cell blank.
    /// </summary>
    private static void Row(StringBuilder text, string name, string target, IReadOnlyList<StoreReport> stores, Func<StoreReport, (string Figure, bool? Met)?> figure)
    {
        text.Append(CultureInfo.InvariantCulture, $"| {name} | {target} |");
        foreach (var store in stores)
        {
            text.Append(figure(store) switch
            {
                ({ } f, true) => $" {f} | yes |",
                ({ } f, false) => $" {f} | **no** |",
                ({ } f, null) => $" {f} | |",
                _ => " – | – |",
            });
        }

        text.AppendLine();
    }
}
