/*
 * Fills a store through the backend with events spread over simulated days, then times each of the
 * backend's statistics reads on it. MeasureAsync does both in one pass and returns the result as
 * Markdown text; whether it runs on SQLite or PostgreSQL depends on the options it is given. A
 * movable clock ties the two halves together: it dates the events while they go in, and where it
 * stands afterwards gives the date range that the reads ask for.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quillmoor.Backend;
using Quillmoor.Backend.Postgres;
using Quillmoor.Backend.Sqlite;

namespace EventsLoad;

/// <summary>
/// How long each count takes to read once a store holds many events: events of many players
/// over 30 days, in two test groups, through the backend's own ingestion (no HTTP), then every
/// read of the counts a number of times.
/// </summary>
internal sealed class AggregateReads(BenchOptions bench, TextWriter progress)
{
    private const int Days = 30;
    private const int PerCall = 25;
    /// <summary>
    /// The table's heading names this count as text, so change both together.
    /// </summary>
    private const int Repeats = 20;

    private static readonly string[] Names =
    [
        "game_over", "start_new_game", "hammer_applied", "hammer_on_out_of_moves", "blocks_swap_applied", "return_block_applied", "double_applied",
        "show_interstitial_on_game_over", "show_interstitial_in_game_process", "on_finish_ad_to_continue_game", "on_finish_ad_to_get_x3_diamonds",
        "on_finish_ad_to_get_free_diamonds", "show_leaderboard", "advantage_applied",
    ];

    public async Task<string> MeasureAsync(string title, BackendOptions store)
    {
        var clock = new ShiftedClock { Shift = TimeSpan.FromDays(-Days) };
        var options = store with { Clock = clock };
        // A store without a PostgreSQL connection string is opened as SQLite.
        await using var backend = await GameBackend.OpenAsync(options, new BackendAdapters(store.PostgresConnectionString is null ? SqliteAdapter.Store : PostgresAdapter.Store)).ConfigureAwait(false);
        var document = ConfigDocument.Empty.WithExperiment("bench", [("a", 1), ("b", 1)]);
        // The experiment with two equally weighted groups is published before the first event goes
        // in; the last two reads each ask for one of those groups.
        await backend.Config.PublishAsync((await backend.Config.CreateVersionAsync(document, "bench").ConfigureAwait(false)).Version, "bench").ConfigureAwait(false);

        progress.WriteLine($"{title}: ingesting {bench.ReadEvents:N0} events of {bench.ReadPlayers:N0} players over {Days} days");
        var started = Stopwatch.GetTimestamp();
        var perDay = bench.ReadEvents / Days;
        // The next free event number of each player, indexed by player number. Players count from
        // 1, so slot 0 stays unused.
        var seqs = new long[bench.ReadPlayers + 1];
        for (var day = 0; day < Days; day++)
        {
            clock.Shift = TimeSpan.FromDays(day - Days);
            // Players that have joined by the end of this day. With 1,000 players that is 33 on
            // day 0, 66 on day 1 and 1,000 on day 29.
            var known = Math.Max(1, (int)((long)bench.ReadPlayers * (day + 1) / Days));
            var calls = perDay / PerCall;
            await Parallel.ForAsync(0L, calls, new ParallelOptions { MaxDegreeOfParallelism = 48 }, async (call, _) =>
            {
                // the newest players of the day first, then any known one: every player shows up on the day it joins
                var fresh = (long)bench.ReadPlayers * day / Days;
                // With 1,000 players on day 1, fresh is 33 and known is 66: calls 0 to 32 go to
                // players 34 to 66, later ones to a random player from 1 to 66. Covering all
                // newcomers takes at least known - fresh calls a day.
                var player = call < known - fresh ? fresh + call + 1 : 1 + Random.Shared.NextInt64(known);
                // Add returns the sum after adding, so subtracting gives the start of the range
                // just claimed. Two parallel calls for one player thus get separate ranges, such
                // as 0 to 24 and 25 to 49.
                var first = Interlocked.Add(ref seqs[player], PerCall) - PerCall;
                var events = Enumerable.Range(0, PerCall).Select(k => new EventItem(first + k, k == 0 ? "reach_" + (8 + Random.Shared.Next(8)).ToString(CultureInfo.InvariantCulture) + "_level" : Names[Random.Shared.Next(Names.Length)], null, null)).ToList();
                await backend.Events.IngestAsync(player.ToString("X16", CultureInfo.InvariantCulture), new EventBatchBody("p" + player.ToString(CultureInfo.InvariantCulture), "s", events)).ConfigureAwait(false);
            }).ConfigureAwait(false);
            progress.WriteLine($"{title}: day {day + 1} of {Days} in, {Stopwatch.GetElapsedTime(started).TotalSeconds:N0} s");
        }

        // Taken before the reads, so the reported rate covers the ingestion alone.
        var seeding = Stopwatch.GetElapsedTime(started);
        // The clock still stands at the last simulated day, one day back, so the range ends there
        // and not today. Both ends count: 29 days earlier makes 30 days.
        var last = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        var from = last.AddDays(-Days + 1);
        // Kept as functions so that each call starts a new read; a stored task would run only
        // once.
        var reads = new (string What, Func<Task> Read)[]
        {
            ("events per name per day, 30 days", () => backend.Stats.EventsPerDayAsync(from, last)),
            ("players active and new per day, 30 days", () => backend.Stats.PlayersPerDayAsync(from, last)),
            ("retention by first day (1, 7, 30), 30 days", () => backend.Stats.RetentionAsync(from, last)),
            ("reach_N_level funnel", () => backend.Stats.LevelFunnelAsync()),
            ("ads and videos per placement, 30 days", () => backend.Stats.AdsPerPlacementAsync(from, last)),
            ("players per day, test group a", () => backend.Stats.PlayersPerDayAsync(from, last, "a")),
            ("retention, test group b", () => backend.Stats.RetentionAsync(from, last, "b")),
        };
        var table = new StringBuilder();
        table.AppendLine(CultureInfo.InvariantCulture, $"{title}: {await backend.Events.CountStoredAsync().ConfigureAwait(false):N0} events of {bench.ReadPlayers:N0} players stored in {seeding.TotalSeconds:N0} s ({bench.ReadEvents / seeding.TotalSeconds:N0} events/s through the backend)");
        table.AppendLine();
        table.AppendLine("| read | median | slowest of 20 |");
        table.AppendLine("| --- | ---: | ---: |");
        foreach (var (what, read) in reads)
        {
            // An untimed first read, so that warming up doesn't show in the slowest time.
            await read().ConfigureAwait(false);
            var times = new List<double>();
            for (var k = 0; k < Repeats; k++)
            {
                var at = Stopwatch.GetTimestamp();
                await read().ConfigureAwait(false);
                times.Add(Stopwatch.GetElapsedTime(at).TotalMilliseconds);
            }

            times.Sort();
            // Of the 20 sorted times entry 10 is taken, the upper of the two middle ones.
            table.AppendLine(CultureInfo.InvariantCulture, $"| {what} | {times[Repeats / 2]:0.00} ms | {times[^1]:0.00} ms |");
        }

        return table.ToString();
    }
}
