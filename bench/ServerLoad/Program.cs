using Quillmoor.Backend;
using Quillmoor.TestServers;
using ServerLoad.Games;
using ServerLoad.Server;
using ServerLoad.Stores;
using StackExchange.Redis;

namespace ServerLoad;

/// <summary>
/// Load benchmark of the game server: seeds the players, starts the real server on each store,
/// drives it at constant rates over loopback, measures Redis's own commands as the floor and
/// prints the table. Run with: dotnet run -c Release --project bench/ServerLoad [-- --help]
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var (options, error, usage) = LoadOptions.Parse(args);
        if (options is null)
        {
            if (error is not null)
            {
                Console.Error.WriteLine(error);
                Console.Error.Write(usage);
                return 2;
            }

            Console.Write(usage);
            return 0;
        }

        var progress = Console.Error;
        if (options.OpenGamesMemory > 0)
        {
            progress.WriteLine($"open games memory: {options.OpenGamesMemory:N0} games, load average {MachineLoad.Now()}");
            var figures = await OpenGamesMemory.MeasureAsync(options.OpenGamesMemory, progress).ConfigureAwait(false);
            Console.Write(figures);
            await File.WriteAllTextAsync(options.Output, figures).ConfigureAwait(false);
            return 0;
        }

        var loadAtStart = MachineLoad.Now();
        progress.WriteLine($"server load bench: {options.Players:N0} players, {MachineLoad.Cores} cores, load average {loadAtStart}");

        progress.WriteLine("building the server (release)");
        var serverAssembly = await ServerBuild.BuildAsync(RepositoryRoot.Find()).ConfigureAwait(false);
        var bench = new ServerBench(options, serverAssembly, progress);
        var stores = new List<StoreReport>();
        foreach (var store in options.Stores.Distinct())
        {
            var report = new StoreReport(store == LoadOptions.Sqlite ? "SQLite" : "PostgreSQL");
            stores.Add(report);
            await Attempt(report, () => store == LoadOptions.Sqlite ? OnSqliteAsync(bench, report) : OnPostgresAsync(bench, report)).ConfigureAwait(false);
        }

        var floor = new StoreReport("Redis floor");
        await Attempt(floor, () => MeasureFloorAsync(floor, options, progress)).ConfigureAwait(false);

        var machine = $"{MachineLoad.Cores} cores shared by the generator, the server and the store, nothing pinned; one-minute load average {loadAtStart} at the start, {MachineLoad.Now()} at the end";
        var table = ResultTable.Render(options, stores, floor, machine);
        Console.Write(table);
        await File.WriteAllTextAsync(options.Output, table).ConfigureAwait(false);
        progress.WriteLine($"table written to {Path.GetFullPath(options.Output)}");
        return stores.Append(floor).Any(s => s.Failure is not null) ? 1 : 0;
    }

    /// <summary>Runs one target's measurement; a failure is kept for the table, and the other targets still run.</summary>
    private static async Task Attempt(StoreReport report, Func<Task> measure)
    {
        try
        {
            await measure().ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or HttpRequestException or IOException or BackendException or RedisException)
        {
            report.Failure = e.Message;
            Console.Error.WriteLine($"{report.Title}: {e.Message}");
        }
    }

    private static async Task OnSqliteAsync(ServerBench bench, StoreReport report)
    {
        var folder = Directory.CreateTempSubdirectory("serverload-sqlite-").FullName;
        try
        {
            await bench.MeasureAsync(report, new BackendOptions { DataDirectory = folder }, ["--data-dir", folder], LogFile(report)).ConfigureAwait(false);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task OnPostgresAsync(ServerBench bench, StoreReport report)
    {
        if (!ThrowawayPostgres.Installed)
        {
            throw new InvalidOperationException("not measured: PostgreSQL 15 is not installed (apt-get install postgresql-15)");
        }

        await using var postgres = await ThrowawayPostgres.StartAsync().ConfigureAwait(false);
        var folder = Directory.CreateTempSubdirectory("serverload-postgres-data-").FullName;
        try
        {
            var store = new BackendOptions { DataDirectory = folder, PostgresConnectionString = postgres.ConnectionString };
            await bench.MeasureAsync(report, store, ["--data-dir", folder, "--postgres", postgres.ConnectionString], LogFile(report)).ConfigureAwait(false);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The server's log of one store's run, kept in the temp folder after the run for a look.</summary>
    private static string LogFile(StoreReport report) => Path.Combine(Path.GetTempPath(), $"serverload-{report.Title.ToLowerInvariant()}.log");

    private static async Task MeasureFloorAsync(StoreReport floor, LoadOptions options, TextWriter progress)
    {
        await using var redis = await RedisServer.StartAsync().ConfigureAwait(false);
        using var connection = await ConnectionMultiplexer.ConnectAsync(redis.Endpoint).ConfigureAwait(false);
        var commands = new RedisFloor(connection.GetDatabase(), options.Players, Random.Shared);
        progress.WriteLine($"{floor.Title}: loading {options.Players:N0} members");
        await commands.LoadAsync().ConfigureAwait(false);
        var runner = new ScenarioRunner(floor, options, progress);
        await runner.MeasureAsync(Scenario.Submit, commands.SubmitAsync).ConfigureAwait(false);
        await runner.MeasureAsync(Scenario.Top, commands.TopAsync).ConfigureAwait(false);
        await runner.MeasureAsync(Scenario.Around, commands.AroundAsync).ConfigureAwait(false);
    }
}
