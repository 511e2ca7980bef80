/*
 * Measures managed heap as differences between readings taken at fixed points of one run. A first
 * backend seeds a temporary store and is closed, then a second opens the same folder, so the open
 * is measured without the seeding's live objects. Heap() is read before that open, after it and
 * after the leaderboard pages are read, and each difference becomes a row of the returned Markdown
 * table. The order of these steps is what gives each row its meaning.
 */
using System.Globalization;
using Quillmoor.Backend;
using Quillmoor.Backend.Sqlite;
using Quillmoor.Contracts;

namespace ServerLoad.Server;

/// <summary>
/// What the server's memory at start is made of, part by part, in a backend in this process on a
/// seeded SQLite store: the heap after full collections with the backend open (the rank index
/// built at its start), what that build allocated on its way, and the heap of the profiles a
/// leaderboard's pages keep once read.
/// </summary>
internal static class BoardMemory
{
    private const int PagesRead = 100;

    public static async Task<string> MeasureAsync(int players, TextWriter progress)
    {
        var folder = Directory.CreateTempSubdirectory("serverload-board-memory-").FullName;
        try
        {
            var options = new BackendOptions { DataDirectory = folder };
            var adapters = new BackendAdapters(SqliteAdapter.Store);
            progress.WriteLine($"board memory: seeding {players:N0} players");
            // The block disposes the seeding backend before the baseline is read; still open, it
            // would count in it.
            await using (var seeding = await GameBackend.OpenAsync(options, adapters).ConfigureAwait(false))
            {
                await seeding.SeedPlayersAsync(new SeedRequest(players, Accounts.HashPassword("board-memory"), RandomSeed: 19)).ConfigureAwait(false);
            }

            var before = Heap();
            // This counter only grows, whatever is collected, so its difference across the open
            // also includes garbage that the heap readings miss.
            var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            // Declared inside the try, so it is disposed before the finally deletes the folder it
            // has open.
            await using var backend = await GameBackend.OpenAsync(options, adapters).ConfigureAwait(false);
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            var open = Heap();

            progress.WriteLine($"board memory: reading {PagesRead} pages of 100 with their profiles");
            // Offsets run from 0 to 9,900 in steps of 100, so pages never overlap.
            for (var page = 0; page < PagesRead; page++)
            {
                await backend.Leaderboards.GetLeaderboardAsync(new LeaderboardRequest(StatisticNames.HighScoreLog2, page * 100, 100, ProfileConstraints.All)).ConfigureAwait(false);
            }

            var read = Heap();
            // Growth of 5,000,000 bytes over 10,000 rows gives 500 B a profile, shown as 95.4 MB
            // at 200,000.
            var perProfile = (read - open) / (PagesRead * 100.0);
            static string Mb(double bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
            return string.Join(
                Environment.NewLine,
                [
                    string.Create(CultureInfo.InvariantCulture, $"One backend in this process on a seeded SQLite store of {players:N0} players, heap after full collections:"),
                    string.Empty,
                    "| part | heap | per player |",
                    "|---|--:|--:|",
                    string.Create(CultureInfo.InvariantCulture, $"| backend open, rank index built at its start | {Mb(open - before)} | {(open - before) / (double)players:0} B |"),
                    string.Create(CultureInfo.InvariantCulture, $"| allocated by that open on its way (collected since) | {Mb(allocated)} | {allocated / (double)players:0} B |"),
                    string.Create(CultureInfo.InvariantCulture, $"| profiles kept after {PagesRead * 100:N0} rows read | {Mb(read - open)} | {perProfile:0} B a profile, {Mb(perProfile * 200_000)} at the cache's 200,000 |"),
                    string.Empty,
                ]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static long Heap()
    {
        // Objects with finalizers outlive the first collection; once those have run, the second
        // can reclaim them.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
