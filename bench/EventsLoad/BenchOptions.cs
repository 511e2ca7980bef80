/*
 * Turns the command-line arguments into one immutable settings record that the benchmark's other
 * types read. Parse declares each option with its default, lets System.CommandLine parse them
 * together, and then either reports the first error or builds the record. Some numbers are forced
 * into a usable range on the way, so the stored value can differ from the one typed.
 */
using System.CommandLine;

namespace EventsLoad;

/// <summary>The benchmark's command line.</summary>
internal sealed record BenchOptions(IReadOnlyList<string> Stores, int Players, int Seconds, int Senders, int BatchSize, int ApiRate, long ReadEvents, int ReadPlayers, bool SkipIngestion, int SqliteRate, int PostgresRate)
{
    /// <summary>
    /// Exactly one of the two results is set: a record with a null error, or null with a message
    /// for the caller to print.
    /// </summary>
    public static BenchOptions? Parse(string[] args, out string? error)
    {
        var stores = new Option<string>("--stores") { Description = "sqlite, postgres or both", DefaultValueFactory = _ => "sqlite,postgres" };
        var players = new Option<int>("--players") { Description = "players seeded for the game API", DefaultValueFactory = _ => 20_000 };
        var seconds = new Option<int>("--seconds") { Description = "seconds of each run of the game API", DefaultValueFactory = _ => 6 };
        var senders = new Option<int>("--senders") { Description = "tasks posting batches of events at once", DefaultValueFactory = _ => 16 };
        var batch = new Option<int>("--batch") { Description = "events in a batch", DefaultValueFactory = _ => 500 };
        var rate = new Option<int>("--api-rate") { Description = "top-100 reads and submits a second, each", DefaultValueFactory = _ => 100 };
        var readEvents = new Option<long>("--read-events") { Description = "events stored before the counts are read", DefaultValueFactory = _ => 1_000_000 };
        var readPlayers = new Option<int>("--read-players") { Description = "players those events are of", DefaultValueFactory = _ => 100_000 };
        var readsOnly = new Option<bool>("--reads-only") { Description = "measure only the reads of the counts" };
        var sqliteRate = new Option<int>("--sqlite-rate") { Description = "events a second sent steadily to the server on SQLite", DefaultValueFactory = _ => 5_000 };
        var postgresRate = new Option<int>("--postgres-rate") { Description = "events a second sent steadily to the server on PostgreSQL", DefaultValueFactory = _ => 20_000 };
        // An option has to be in this list to be recognised; declaring it above is not enough.
        var command = new RootCommand("Ingestion and count-reading benchmark of the game's events.") { stores, players, seconds, senders, batch, rate, readEvents, readPlayers, readsOnly, sqliteRate, postgresRate };
        var result = command.Parse(args);
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }

        error = null;
        // Arguments are matched by position and many neighbours are ints, so a swapped pair would
        // still compile. The API rate is kept at 1 or more because it later divides a second into
        // intervals. Batches stay within 1 to 500 and store rates at 500 or more, so steady
        // batches are at most a second apart (500 / 500).
        return new BenchOptions(
            (result.GetValue(stores) ?? string.Empty).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries),
            result.GetValue(players),
            result.GetValue(seconds),
            result.GetValue(senders),
            Math.Clamp(result.GetValue(batch), 1, 500),
            Math.Max(1, result.GetValue(rate)),
            result.GetValue(readEvents),
            result.GetValue(readPlayers),
            result.GetValue(readsOnly),
            Math.Max(500, result.GetValue(sqliteRate)),
            Math.Max(500, result.GetValue(postgresRate)));
    }
}
