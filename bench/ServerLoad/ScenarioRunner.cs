using System.Globalization;
using ServerLoad.Server;

namespace ServerLoad;

/// <summary>
/// Runs scenarios for one target: a warm-up that is not counted, then the measured runs, on a
/// fixed schedule (open loop) or as fast as the target answers (closed loop). With
/// <paramref name="processorTime"/>, each run also tells how many cores the target kept busy, and
/// with <paramref name="collector"/> how long its garbage collector held its threads.
/// </summary>
internal sealed class ScenarioRunner(StoreReport report, LoadOptions options, TextWriter progress, Func<TimeSpan>? processorTime = null, Func<Task<CollectorFigures?>>? collector = null)
{
    public Task MeasureAsync(Scenario scenario, Func<long, Task<bool>> operation) => MeasureTogetherAsync((scenario, operation));

    /// <summary>Runs the scenarios at the same time, each on its own schedule, and records each.</summary>
    public async Task MeasureTogetherAsync(params (Scenario Scenario, Func<long, Task<bool>> Operation)[] loads)
    {
        static Task<LatencyFigures> Run(Scenario scenario, TimeSpan duration, Func<long, Task<bool>> operation) =>
            scenario.FlatOut ? ClosedLoop.RunAsync(duration, operation) : OpenLoop.RunAsync(scenario.Rate, duration, operation);

        await Task.WhenAll(loads.Select(l => Run(l.Scenario, options.WarmUp, l.Operation))).ConfigureAwait(false);
        for (var run = 1; run <= options.Runs; run++)
        {
            var busyBefore = processorTime?.Invoke();
            var collectedBefore = collector is null ? null : await collector().ConfigureAwait(false);
            var figures = await Task.WhenAll(loads.Select(l => Run(l.Scenario, options.Duration, l.Operation))).ConfigureAwait(false);
            if (busyBefore is { } before)
            {
                var cores = (processorTime!() - before) / options.Duration;
                var collected = collectedBefore is { } start ? (await collector!().ConfigureAwait(false))?.Since(start) : null;
                progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {report.Title}, run {run}: the server kept {cores:0.0} cores busy{collected}, machine load average {MachineLoad.Now()}"));
            }

            for (var i = 0; i < loads.Length; i++)
            {
                report.For(loads[i].Scenario).Add(figures[i]);
                var f = figures[i];
                progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {report.Title}, {loads[i].Scenario.Name}, run {run}: {f.Rate:N0}/s, p50 {f.P50:0.00} p99 {f.P99:0.00} p99.9 {f.P999:0.00} max {f.Max:0.00} ms, {f.Errors:N0} errors"));
            }
        }
    }
}
