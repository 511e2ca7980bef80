using System.CommandLine;
using System.Globalization;

namespace ServerLoad;

/// <summary>The benchmark's command line.</summary>
internal sealed record LoadOptions(int Players, TimeSpan Duration, int Runs, IReadOnlyList<string> Stores, string Output, int OpenGamesMemory = 0, int BoardMemory = 0)
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>PostgreSQL with the ranks in Redis: the scale-out mode.</summary>
    public const string PostgresRedis = "redis";

    /// <summary>PostgreSQL with the planner's statistics taken away once the server serves, as a bulk load or a restore leaves them before they are measured.</summary>
    public const string PostgresUnmeasured = "postgres-unmeasured";

    /// <summary>The unmeasured run before a scenario's measured ones, so the JIT and the pools have settled.</summary>
    public TimeSpan WarmUp => TimeSpan.FromSeconds(Math.Min(2, Duration.TotalSeconds));

    /// <summary>How long one scenario's load lasts, warm-up and measured runs together.</summary>
    public TimeSpan PerScenario => WarmUp + (Duration * Runs);

    /// <summary>The options, or a one-line reason why the command line is wrong; null options with no reason mean help.</summary>
    public static (LoadOptions? Options, string? Error, string Usage) Parse(string[] args)
    {
        var players = new Option<int>("--players") { Description = "players to seed", DefaultValueFactory = _ => 1_000_000, HelpName = "N" };
        var seconds = new Option<int>("--duration") { Description = "seconds each measured run of a scenario lasts", DefaultValueFactory = _ => 10, HelpName = "SECONDS" };
        var runs = new Option<int>("--runs") { Description = "measured runs of each scenario, after one warm-up", DefaultValueFactory = _ => 3, HelpName = "N" };
        var stores = new Option<string>("--stores") { Description = "stores to measure, comma-separated: sqlite, postgres, redis (PostgreSQL + Redis), postgres-unmeasured (PostgreSQL without the planner's statistics)", DefaultValueFactory = _ => "sqlite,postgres,redis", HelpName = "LIST" };
        var quick = new Option<bool>("--quick") { Description = "a small smoke run: 20,000 players, 3 s a scenario, one run" };
        var output = new Option<string>("--output") { Description = "where to write the Markdown table", DefaultValueFactory = _ => "server-load.md", HelpName = "FILE" };
        var openGames = new Option<int>("--open-games-memory") { Description = "measure only the memory held per open game, with N games open in one backend", HelpName = "N" };
        var board = new Option<int>("--board-memory") { Description = "measure only what the rank index and the profiles hold, with N seeded players in one backend", HelpName = "N" };
        var command = new RootCommand("Load benchmark of the Quillmoor game server against the Redis floor.") { players, seconds, runs, stores, quick, output, openGames, board };
        var usage = Usage(command);

        var result = command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            return (null, null, usage);
        }

        if (result.Errors.Count > 0)
        {
            return (null, result.Errors[0].Message, usage);
        }

        // --quick changes only the defaults: a figure given on the command line still holds
        var isQuick = result.GetValue(quick);
        int Chosen(Option<int> option, int quickValue) =>
            isQuick && result.GetResult(option) is null or { Implicit: true } ? quickValue : result.GetValue(option);

        var wanted = (result.GetValue(stores) ?? string.Empty).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var options = new LoadOptions(
            Chosen(players, 20_000),
            TimeSpan.FromSeconds(Chosen(seconds, 3)),
            Chosen(runs, 1),
            wanted,
            result.GetValue(output) ?? "server-load.md",
            result.GetValue(openGames),
            result.GetValue(board));
        return options.Problem() is { } problem ? (null, problem, usage) : (options, null, usage);
    }

    private string? Problem() => this switch
    {
        { Players: < 1000 } => "--players: at least 1000",
        { Duration.TotalSeconds: < 1 } => "--duration: at least 1 second",
        { Runs: < 1 } => "--runs: at least 1",
        { OpenGamesMemory: < 0 or > 1_000_000 } => "--open-games-memory: 1 to 1,000,000 games",
        { BoardMemory: < 0 or > 10_000_000 } => "--board-memory: 1 to 10,000,000 players",
        { Stores.Count: 0 } => "--stores: name one or more of sqlite, postgres, redis",
        _ when Stores.FirstOrDefault(s => s is not (Sqlite or Postgres or PostgresRedis or PostgresUnmeasured)) is { } unknown => $"--stores: unknown store '{unknown}' (sqlite, postgres, redis, postgres-unmeasured)",
        _ => null,
    };

    private static string Usage(RootCommand command)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text, Error = text });
        return text.ToString();
    }
}
