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
        // the bare API floor runs as this program in a process of its own
        if (args is [BareApi.Argument, var served, "--urls", var urls])
        {
            return await BareApi.RunAsync(served, urls).ConfigureAwait(false);
        }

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

        if (options.BoardMemory > 0)
        {
            var figures = await BoardMemory.MeasureAsync(options.BoardMemory, progress).ConfigureAwait(false);
            Console.Write(figures);
            await File.WriteAllTextAsync(options.Output, figures).ConfigureAwait(false);
            return 0;
        }

        var loadAtStart = MachineLoad.Now();
        progress.WriteLine($"server load bench: {options.Players:N0} players, {MachineLoad.Cores} cores, load average {loadAtStart}");

        progress.WriteLine("building the server (release)");
        var serverAssembly = await ServerBuild.BuildAsync(RepositoryRoot.Find()).ConfigureAwait(false);
        var bodies = Directory.CreateTempSubdirectory("serverload-answers-").FullName;
        try
        {
            var bench = new ServerBench(options, serverAssembly, progress, bodies);
            var stores = new List<StoreReport>();
            foreach (var store in options.Stores.Distinct())
            {
                var report = new StoreReport(store switch { LoadOptions.Sqlite => "SQLite", LoadOptions.Postgres => "PostgreSQL", LoadOptions.PostgresUnmeasured => Unmeasured, _ => ResultTable.ScaleOut });
                stores.Add(report);
                await Attempt(report, () => store switch
                {
                    LoadOptions.Sqlite => OnSqliteAsync(bench, report),
                    LoadOptions.Postgres => OnPostgresAsync(bench, report, withRedis: false),
                    LoadOptions.PostgresUnmeasured => OnPostgresAsync(bench, report, withRedis: false, unmeasured: true),
                    _ => OnPostgresAsync(bench, report, withRedis: true),
                }).ConfigureAwait(false);
            }

            var bare = new StoreReport(ResultTable.BareApi);
            await Attempt(bare, () => MeasureBareApiAsync(bare, options, progress, bodies)).ConfigureAwait(false);
            var floor = new StoreReport(ResultTable.RedisFloor);
            await Attempt(floor, () => MeasureFloorAsync(floor, options, progress)).ConfigureAwait(false);

            var machine = $"{MachineLoad.Cores} cores shared by the generator, the server and the store, nothing pinned; one-minute load average {loadAtStart} at the start, {MachineLoad.Now()} at the end";
            var table = ResultTable.Render(options, stores, [bare, floor], machine);
            Console.Write(table);
            await File.WriteAllTextAsync(options.Output, table).ConfigureAwait(false);
            progress.WriteLine($"table written to {Path.GetFullPath(options.Output)}");
            return stores.Append(bare).Append(floor).Any(s => s.Failure is not null) ? 1 : 0;
        }
        finally
        {
            Directory.Delete(bodies, recursive: true);
        }
    }

    /// <summary>Runs one target's measurement; a failure is kept for the table, and the other targets still run.</summary>
    private static async Task Attempt(StoreReport report, Func<Task> measure)
    {
        try
        {
            // Other exception types pass through and end the program.
            await measure().ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or HttpRequestException or IOException or BackendException or RedisException)
        {
            // Runs that a ScenarioRunner added before the failure stay in the report, so a target
            // can show both figures and a failure.
            report.Failure = e.Message;
            Console.Error.WriteLine($"{report.Title}: {e.Message}");
        }
    }

    private static async Task OnSqliteAsync(ServerBench bench, StoreReport report)
    {
        var folder = Directory.CreateTempSubdirectory("serverload-sqlite-").FullName;
        try
        {
            // The options and the server's arguments must name the same folder, so that both work
            // on one database.
            await bench.MeasureAsync(report, new BackendOptions { DataDirectory = folder }, ["--data-dir", folder], LogFile(report)).ConfigureAwait(false);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private const string Unmeasured = "PostgreSQL, unmeasured";

    private static async Task OnPostgresAsync(ServerBench bench, StoreReport report, bool withRedis, bool unmeasured = false)
    {
        if (!ThrowawayPostgres.Installed)
        {
            throw new InvalidOperationException("not measured: PostgreSQL 15 is not installed (apt-get install postgresql-15)");
        }

        await using var postgres = await ThrowawayPostgres.StartAsync().ConfigureAwait(false);
        await using var redis = withRedis ? await RedisServer.StartAsync().ConfigureAwait(false) : null;
        var folder = Directory.CreateTempSubdirectory("serverload-postgres-data-").FullName;
        try
        {
            var store = new BackendOptions { DataDirectory = folder, PostgresConnectionString = postgres.ConnectionString, RedisEndpoint = redis?.Endpoint };
            string[] arguments = ["--data-dir", folder, "--postgres", postgres.ConnectionString, .. redis is null ? Array.Empty<string>() : ["--redis", redis.Endpoint]];
            await bench.MeasureAsync(report, store, arguments, LogFile(report), unmeasured ? postgres.ForgetPlannerStatisticsAsync : null).ConfigureAwait(false);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The server's log of one store's run, kept in the temp folder after the run for a look.</summary>
    private static string LogFile(StoreReport report) =>
        Path.Combine(Path.GetTempPath(), $"serverload-{string.Concat(report.Title.ToLowerInvariant().Where(char.IsAsciiLetterOrDigit))}.log");

    /// <summary>A bare minimal API giving the server's own answers, in a process of its own, at the same rates and as fast as it goes.</summary>
    private static async Task MeasureBareApiAsync(StoreReport bare, LoadOptions options, TextWriter progress, string bodies)
    {
        if (!File.Exists(Path.Combine(bodies, BareApi.TopFile)))
        {
            throw new InvalidOperationException("not measured: no server run gave its answers to serve");
        }

        await using var api = await ServerProcess.StartAsync(typeof(Program).Assembly.Location, [BareApi.Argument, bodies], LogFile(bare), TimeSpan.FromMinutes(1)).ConfigureAwait(false);
        using var http = LoopbackClients.Create(api.Address, connections: 256);
        var client = new ServerClient(http, _ => { });
        const string Token = "bare";
        var runner = new ScenarioRunner(bare, options, progress, api.ProcessorTime);
        await runner.MeasureAsync(Scenario.Submit, n => client.SubmitAsync(Token, n)).ConfigureAwait(false);
        await runner.MeasureAsync(Scenario.Top, _ => client.ReadAsync(ServerApi.Top, Token)).ConfigureAwait(false);
        await runner.MeasureAsync(Scenario.Around, _ => client.ReadAsync(ServerApi.Around, Token)).ConfigureAwait(false);
        await runner.MeasureAsync(Scenario.TopFlatOut, _ => client.ReadAsync(ServerApi.Top, Token)).ConfigureAwait(false);
        await runner.MeasureAsync(Scenario.AroundFlatOut, _ => client.ReadAsync(ServerApi.Around, Token)).ConfigureAwait(false);
        bare.PeakRssBytes = api.PeakResidentBytes();
    }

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
        await runner.MeasureAsync(Scenario.TopFlatOut, commands.TopAsync).ConfigureAwait(false);
        await runner.MeasureAsync(Scenario.AroundFlatOut, commands.AroundAsync).ConfigureAwait(false);
    }
}
