using System.Diagnostics;
using System.Globalization;
using Quillmoor;
using Quillmoor.Play;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Run;

namespace Verify;

/// <summary>
/// Speed and size figures of the game verifier, on games the look-ahead bot played: one game of
/// about 1,000 drops verified from its inputs on one core, whole games verified a second over all
/// cores, a batch of 20 inputs appended to an open game, and the bytes an open game holds.
/// Run with: dotnet run -c Release --project bench/Verify
/// </summary>
public static class Program
{
    private const int Runs = 5;
    private const int Batch = 20;

    public static void Main()
    {
        var balance = ShippedBalance.Load();
        var rules = new FairPlayRules(balance.InitialDiamonds);

        // the server's open games all draw from one range table read at its start; so do these
        var ranges = BlocksRangeTable.Read(balance.BlocksRangeText, SilentRulesLog.Instance);
        var games = Games(balance);
        var drops = games.Average(g => g.Inputs.Count(i => i.Kind == ReplayInput.DROP));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"verifier bench: {games.Count} games of the look-ahead bot, {drops:F0} drops and {games.Average(g => g.Inputs.Length):F0} inputs a game on average; {Runs} measured runs after a warm-up"));

        nint all = 0;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            all = Process.GetCurrentProcess().ProcessorAffinity;
            Process.GetCurrentProcess().ProcessorAffinity = 1;
        }

        var perGame = Median(Runs, () => WholeGames(balance, rules, ranges, games, 1) / games.Count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"one game from its inputs, one core:   {perGame * 1e3:F3} ms a game, {perGame * 1e3 * 1000 / drops:F3} ms per 1,000 drops (median of {Runs} runs)"));

        var perBatch = Median(Runs, () => Batches(balance, rules, ranges, games));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Batch} inputs appended to an open game: {perBatch * 1e6:F2} µs a batch (median of {Runs} runs, every batch of every game)"));

        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            Process.GetCurrentProcess().ProcessorAffinity = all;
        }

        var threads = Environment.ProcessorCount;
        var rate = Median(Runs, () => threads * 40 * games.Count / WholeGames(balance, rules, ranges, games, threads, rounds: 40));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"whole games verified over {threads} threads: {rate:N0} games/s (median of {Runs} runs)"));

        var (allocated, retained, snapshot) = Sizes(balance, rules, ranges, games);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"an open game of {games.Average(g => g.Inputs.Length):F0} inputs: {retained:N0} bytes held, {allocated:N0} bytes allocated to verify it whole, a snapshot of {snapshot:N0} bytes"));
    }

    /// <summary>The look-ahead bot's games nearest 1,000 drops, with their inputs, each checked once against the simulator's score.</summary>
    private static List<(ulong Seed, GameInput[] Inputs)> Games(GameBalance balance)
    {
        var runner = new SimRunner(balance, BotKind.LookAhead);
        var (results, _) = runner.Run(200, seed: 1, threads: Environment.ProcessorCount);
        var games = new List<(ulong, GameInput[])>();
        foreach (var result in results.OrderBy(r => Math.Abs(r.Drops - 1000)).Take(20))
        {
            var inputs = runner.Record(1, result).Steps.Select((s, k) => GameInput.Of(s) with { TimeMs = 400L * k }).ToArray();
            var check = GameVerifier.Replayed(balance, new FairPlayRules(balance.InitialDiamonds), result.Seed, inputs, out var verified);
            if (verified.IsRefused || check.Score != result.Score)
            {
                throw new InvalidOperationException($"game {result.Index} does not verify to the simulator's score: {verified}");
            }

            games.Add((result.Seed, inputs));
        }

        return games;
    }

    /// <summary>Seconds to verify every game <paramref name="rounds"/> times on each of <paramref name="threads"/> threads.</summary>
    private static double WholeGames(GameBalance balance, FairPlayRules rules, BlocksRangeTable ranges, List<(ulong Seed, GameInput[] Inputs)> games, int threads, int rounds = 10)
    {
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            for (var r = 0; r < rounds; r++)
            {
                foreach (var (seed, inputs) in games)
                {
                    var verifier = new GameVerifier(balance, rules, seed, ranges);
                    if (verifier.Append(inputs).IsRefused)
                    {
                        throw new InvalidOperationException("a game did not verify");
                    }
                }
            }
        })).ToArray();
        foreach (var worker in workers)
        {
            worker.Start();
        }

        foreach (var worker in workers)
        {
            worker.Join();
        }

        return clock.Elapsed.TotalSeconds / (threads == 1 ? rounds : 1);
    }

    /// <summary>Seconds per batch of <see cref="Batch"/> inputs, over every batch of every game appended to its open game.</summary>
    private static double Batches(GameBalance balance, FairPlayRules rules, BlocksRangeTable ranges, List<(ulong Seed, GameInput[] Inputs)> games)
    {
        var verifiers = games.Select(g => new GameVerifier(balance, rules, g.Seed, ranges)).ToArray();
        var batches = games.Select(g => g.Inputs.Chunk(Batch).ToArray()).ToArray();
        var count = 0;
        var clock = new Stopwatch();
        for (var k = 0; k < games.Count; k++)
        {
            foreach (var batch in batches[k])
            {
                clock.Start();
                var result = verifiers[k].Append(batch);
                clock.Stop();
                if (result.IsRefused)
                {
                    throw new InvalidOperationException("a batch did not verify");
                }

                count++;
            }
        }

        return clock.Elapsed.TotalSeconds / count;
    }

    private static (long Allocated, long Retained, long Snapshot) Sizes(GameBalance balance, FairPlayRules rules, BlocksRangeTable ranges, List<(ulong Seed, GameInput[] Inputs)> games)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (seed, inputs) in games)
        {
            new GameVerifier(balance, rules, seed, ranges).Append(inputs);
        }

        var allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / games.Count;

        const int Open = 2000;
        var held = new GameVerifier[Open];
        var floor = GC.GetTotalMemory(forceFullCollection: true);
        for (var k = 0; k < Open; k++)
        {
            var (seed, inputs) = games[k % games.Count];
            held[k] = new GameVerifier(balance, rules, seed, ranges);
            held[k].Append(inputs);
        }

        var retained = (GC.GetTotalMemory(forceFullCollection: true) - floor) / Open;
        var snapshot = (long)held.Average(v => v.ToSnapshot().Length);
        GC.KeepAlive(held);
        return (allocated, retained, snapshot);
    }

    private static double Median(int runs, Func<double> measure)
    {
        measure();
        var figures = Enumerable.Range(0, runs).Select(_ => measure()).Order().ToArray();
        return figures[runs / 2];
    }
}
