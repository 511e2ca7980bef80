using System.Globalization;
using System.Text;

namespace ServerLoad;

/// <summary>The benchmark's figures as Markdown: the stores side by side, the Redis floor beside them.</summary>
internal static class ResultTable
{
    private const long IndexBuildLimitMs = 2000;
    private const long PeakRssLimitBytes = 300L * 1024 * 1024;

    private static readonly Scenario[] Order =
        [Scenario.Submit, Scenario.InputBatches, Scenario.Top, Scenario.Around, Scenario.GuestBurst, Scenario.TopInBurst, Scenario.AroundInBurst];

    public static string Render(LoadOptions options, IReadOnlyList<StoreReport> stores, StoreReport floor, string machine)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{options.Players:N0} seeded players, {options.Duration.TotalSeconds:0} s a run, median of {options.Runs} run(s) of each scenario after a warm-up; {machine}.");
        text.AppendLine("Latency in ms from the moment each request was due (open loop); \"met\" counts the runs that kept the rate, failed nothing and kept the p99.");
        text.AppendLine();

        text.Append("| scenario | rate asked | target |");
        foreach (var store in stores)
        {
            text.Append(CultureInfo.InvariantCulture, $" {store.Title} rate/s | p50 / p90 / p99 / p99.9 / max | errors | met |");
        }

        text.AppendLine(CultureInfo.InvariantCulture, $" {floor.Title} rate/s | p50 / p90 / p99 / p99.9 / max |");
        text.Append("|---|--:|---|");
        text.Append(string.Concat(Enumerable.Repeat("--:|---|--:|---|", stores.Count)));
        text.AppendLine("--:|---|");
        foreach (var scenario in Order)
        {
            text.Append(CultureInfo.InvariantCulture, $"| {scenario.Name} | {scenario.Rate:N0}/s | {scenario.Target} |");
            foreach (var store in stores)
            {
                var measured = store.Find(scenario);
                text.Append(measured?.Median is { } m
                    ? string.Create(CultureInfo.InvariantCulture, $" {m.Rate:N0} | {Latencies(m)} | {m.Errors:N0} | {(measured.RunsMet == measured.Runs.Count ? "yes" : "**no**")} ({measured.RunsMet}/{measured.Runs.Count}) |")
                    : " – | – | – | – |");
            }

            text.AppendLine(floor.Find(scenario)?.Median is { } f
                ? string.Create(CultureInfo.InvariantCulture, $" {f.Rate:N0} | {Latencies(f)} |")
                : " – | – |");
        }

        if (stores.Count > 0)
        {
            ServerFigures(text, stores);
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

        foreach (var failed in stores.Append(floor).Where(s => s.Failure is not null))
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
        Row(text, "rank index built at start", "≤ 2 s", stores, s => s.IndexBuild is { } t ? ($"{t.TotalMilliseconds:N0} ms", t.TotalMilliseconds <= IndexBuildLimitMs) : null);
        Row(text, "server memory once healthy (VmHWM)", "–", stores, s => s.StartRssBytes is { } b ? ($"{b / (1024.0 * 1024):N0} MB", null) : null);
        Row(text, "server peak memory (VmHWM)", "≤ 300 MB", stores, s => s.PeakRssBytes is { } b ? ($"{b / (1024.0 * 1024):N0} MB", b <= PeakRssLimitBytes) : null);
    }

    private static string Latencies(LatencyFigures m) =>
        string.Create(CultureInfo.InvariantCulture, $"{m.P50:0.00} / {m.P90:0.00} / {m.P99:0.00} / {m.P999:0.00} / {m.Max:0.00}");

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
