using System.Globalization;
using StackExchange.Redis;
using ServerLoad.Stores;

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
        var machine = string.Create(CultureInfo.InvariantCulture, $"{Environment.ProcessorCount} cores shared by the generator, the server and the store, nothing pinned");
        progress.WriteLine($"server load bench: {options.Players:N0} players, {machine}");

        var floor = new StoreReport("Redis floor");
        await MeasureFloorAsync(floor, options, progress).ConfigureAwait(false);

        var table = ResultTable.Render(options, [], floor, machine);
        Console.Write(table);
        await File.WriteAllTextAsync(options.Output, table).ConfigureAwait(false);
        progress.WriteLine($"table written to {Path.GetFullPath(options.Output)}");
        return 0;
    }

    private static async Task MeasureFloorAsync(StoreReport floor, LoadOptions options, TextWriter progress)
    {
        await using var redis = await ThrowawayRedis.StartAsync().ConfigureAwait(false);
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
