using System.Globalization;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Options;
using Quillmoor.Sim.Run;
using Spectre.Console;

namespace Quillmoor.Sim;

/// <summary>
/// The simulator's speed: whole games per second at 1, 2, 4, 8, … threads up to all cores, each
/// thread count run several times after one warm-up run, with the speed-up over one thread, the
/// games per second of processor time (which stays level when the threads cost each other
/// nothing, however busy the machine is with other work), and the bytes allocated per game
/// (the results, the threads and the run's own bookkeeping included).
/// Each run gives every thread the same number of games, so every run takes about as long.
/// </summary>
internal static class BenchCommand
{
    public static int Run(SimOptions options, IAnsiConsole console)
    {
        var settings = ShippedBalance.Load();
        var runner = new SimRunner(settings, options.Bot);
        var counts = ThreadCounts(options.Threads);
        var perThread = options.Games;
        console.MarkupLineInterpolated($"bot {SimCommandLine.BotName(options.Bot)}, seed {options.Seed}, {perThread:N0} games per thread in each run, {options.Runs} measured run(s) per thread count after a warm-up, {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        runner.Run(perThread * counts[^1], options.Seed, counts[^1]);

        var table = new Table()
            .AddColumn(new TableColumn("threads").RightAligned())
            .AddColumn(new TableColumn("games a run").RightAligned())
            .AddColumn(new TableColumn("games/s (median)").RightAligned())
            .AddColumn(new TableColumn("min").RightAligned())
            .AddColumn(new TableColumn("max").RightAligned())
            .AddColumn(new TableColumn("drops/s (median)").RightAligned())
            .AddColumn(new TableColumn("speed-up").RightAligned())
            .AddColumn(new TableColumn("per thread").RightAligned())
            .AddColumn(new TableColumn("games per CPU-s").RightAligned())
            .AddColumn(new TableColumn("bytes per game").RightAligned());
        double? single = null;
        foreach (var threads in counts)
        {
            var games = perThread * threads;
            var rates = new List<double>();
            var dropRates = new List<double>();
            var allocated = 0L;
            var cpuRates = new List<double>();
            using var process = System.Diagnostics.Process.GetCurrentProcess();
            for (var run = 0; run < options.Runs; run++)
            {
                var before = GC.GetTotalAllocatedBytes(precise: true);
                process.Refresh();
                var cpuBefore = process.TotalProcessorTime;
                var (results, seconds) = runner.Run(games, options.Seed, threads);
                process.Refresh();
                cpuRates.Add(games / Math.Max(1e-9, (process.TotalProcessorTime - cpuBefore).TotalSeconds));
                allocated += GC.GetTotalAllocatedBytes(precise: true) - before;
                rates.Add(games / seconds);
                dropRates.Add(results.Sum(r => (double)r.Drops) / seconds);
            }

            rates.Sort();
            dropRates.Sort();
            cpuRates.Sort();
            var median = rates[rates.Count / 2];
            single ??= median;
            var speedUp = median / single.Value;
            table.AddRow(
                threads.ToString(CultureInfo.InvariantCulture),
                games.ToString("N0", CultureInfo.InvariantCulture),
                median.ToString("N0", CultureInfo.InvariantCulture),
                rates[0].ToString("N0", CultureInfo.InvariantCulture),
                rates[^1].ToString("N0", CultureInfo.InvariantCulture),
                dropRates[dropRates.Count / 2].ToString("N0", CultureInfo.InvariantCulture),
                speedUp.ToString("0.00", CultureInfo.InvariantCulture) + "x",
                (speedUp / threads).ToString("0%", CultureInfo.InvariantCulture),
                cpuRates[cpuRates.Count / 2].ToString("N0", CultureInfo.InvariantCulture),
                ((double)allocated / games / options.Runs).ToString("N0", CultureInfo.InvariantCulture));
        }

        console.Write(table);
        console.MarkupLineInterpolated($"load average at the end {LoadAverage()}");
        return 0;
    }

    /// <summary>1, 2, 4, 8, … below the most, then the most itself.</summary>
    public static IReadOnlyList<int> ThreadCounts(int most)
    {
        var counts = new List<int>();
        for (var n = 1; n < most; n *= 2)
        {
            counts.Add(n);
        }

        counts.Add(most);
        return counts;
    }

    private static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
