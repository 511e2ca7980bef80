/*
 * Runs the whole benchmark from the command line and prints its tables. Main parses the options,
 * builds the server unless ingestion is skipped, and then takes the stores one after another,
 * measuring ingestion first and the reads of the counts second. Each measurement gets a fresh
 * folder or database. Results are held as text until every store is done and then printed
 * together.
 */
using System.Diagnostics;
using Npgsql;
using Quillmoor.Backend;
using Quillmoor.TestServers;

namespace EventsLoad;

/// <summary>
/// Benchmark of the game's events on each store: ingestion through the real server beside the
/// game API's top-100 and submits, and the reads of the counts at a size.
/// Run with: dotnet run -c Release --project bench/EventsLoad [-- --help]
/// </summary>
public static class Program
{
    /// <summary>
    /// Exit codes: 0 when finished, 1 when the server's build fails, 2 when the options do not
    /// parse.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        var options = BenchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        // Progress goes to standard error, which keeps it apart from the tables on standard output
        // when that is redirected.
        var progress = Console.Error;
        var root = FindRoot();
        // The path has to match the configuration built below and the project's target framework,
        // as the server is started from this assembly.
        var server = Path.Combine(root, "src", "Quillmoor.Server", "bin", "Release", "net10.0", "Quillmoor.Server.dll");
        // Only ingestion goes through the server process, so a run of the reads alone needs no
        // build.
        if (!options.SkipIngestion)
        {
            progress.WriteLine("building the server (release)");
            using var build = Process.Start("dotnet", ["build", "-c", "Release", "-v", "q", "--nologo", Path.Combine(root, "src", "Quillmoor.Server", "Quillmoor.Server.csproj")])!;
            await build.WaitForExitAsync().ConfigureAwait(false);
            // The build writes to the same console, so its errors have been shown already.
            if (build.ExitCode != 0)
            {
                return 1;
            }
        }

        // Rows are gathered because all stores share one ingestion header, printed after the last
        // measurement.
        var ingestion = new List<string>();
        var reads = new List<string>();
        foreach (var store in options.Stores)
        {
            if (store == "sqlite")
            {
                if (!options.SkipIngestion)
                {
                    using var folder = new TempFolder();
                    // The same folder is given twice: in the options for seeding in this process,
                    // and as an argument for the server. Both must name one store, or the logins
                    // would not find the seeded players.
                    ingestion.Add(await new IngestionBench(options, server, progress).MeasureAsync("SQLite", new BackendOptions { DataDirectory = folder.Path }, ["--data-dir", folder.Path], options.SqliteRate).ConfigureAwait(false));
                }

                // A separate folder, so the events posted during ingestion are not in the store
                // whose reads are measured.
                using var readsFolder = new TempFolder();
                reads.Add(await new AggregateReads(options, progress).MeasureAsync("SQLite", new BackendOptions { DataDirectory = readsFolder.Path }).ConfigureAwait(false));
            }
            else
            {
                // Lives for this iteration only. Both measurements use this server, each with its
                // own database.
                await using var postgres = await DurablePostgresAsync().ConfigureAwait(false);
                if (!options.SkipIngestion)
                {
                    using var folder = new TempFolder();
                    var database = await postgres.CreateDatabaseAsync().ConfigureAwait(false);
                    ingestion.Add(await new IngestionBench(options, server, progress).MeasureAsync("PostgreSQL", new BackendOptions { DataDirectory = folder.Path, PostgresConnectionString = database }, ["--data-dir", folder.Path, "--postgres", database], options.PostgresRate).ConfigureAwait(false));
                }

                reads.Add(await new AggregateReads(options, progress).MeasureAsync("PostgreSQL", new BackendOptions { PostgresConnectionString = await postgres.CreateDatabaseAsync().ConfigureAwait(false) }).ConfigureAwait(false));
            }
        }

        // Empty when ingestion was skipped; the header is then left out too.
        if (ingestion.Count > 0)
        {
            Console.WriteLine($"Events through the server in batches of {options.BatchSize}, {options.Seconds} s a run, beside {options.ApiRate} top-100 reads and {options.ApiRate} submits a second; p99 in ms, the API alone → with the events:");
            Console.WriteLine();
            Console.WriteLine($"| store | events/s at the target rate | top-100 p99 | submit p99 | events/s flat out ({options.Senders} senders) | top-100 p99 | submit p99 |");
            Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: |");
            foreach (var line in ingestion)
            {
                // Write, not WriteLine: each row already ends with a line break, and a blank line
                // would split the Markdown table.
                Console.Write(line);
            }

            Console.WriteLine();
        }

        foreach (var table in reads)
        {
            Console.WriteLine(table);
        }

        return 0;
    }

    /// <summary>The tests' throwaway PostgreSQL, with its commits made durable again (the tests turn fsync off).</summary>
    private static async Task<PostgresServer> DurablePostgresAsync()
    {
        var postgres = await PostgresServer.StartAsync().ConfigureAwait(false);
        await using var connection = new NpgsqlConnection(postgres.ConnectionString());
        await connection.OpenAsync().ConfigureAwait(false);
        // ALTER SYSTEM cannot run inside a transaction block, so it is sent as a command of its
        // own. It only stores the setting; the reload that follows makes the running server read
        // its configuration again, without a restart.
        await using (var command = new NpgsqlCommand("ALTER SYSTEM SET fsync = on", connection))
        {
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        await using (var reload = new NpgsqlCommand("SELECT pg_reload_conf()", connection))
        {
            await reload.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        return postgres;
    }

    /// <summary>
    /// Climbs from the folder of the running binary, not the working directory, to the first one
    /// holding the solution file. Parent is null above the file system's root, which ends the loop
    /// and leads to the exception.
    /// </summary>
    private static string FindRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Quillmoor.sln")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("run from inside the repository");
    }
}
