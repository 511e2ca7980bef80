/*
 * Starts the server process and turns the way it ends into an exit code. Two side commands are
 * tried first and end the process with their own code. Otherwise the parsed settings open the
 * backend, the web application is built around that backend and started, and the operators'
 * console comes last. Each stage uses what the one before it produced, so the order cannot be
 * changed freely. The game API and the console share the one backend, which therefore has to
 * outlive both.
 */
using System.Data.Common;
using System.Runtime;
using Quillmoor.Backend;
using Quillmoor.Backend.Postgres;
using Quillmoor.Backend.Redis;
using Quillmoor.Backend.Sqlite;
using Quillmoor.Server.Operations;
using Quillmoor.Server.Options;
using StackExchange.Redis;

namespace Quillmoor.Server;

public static class Program
{
    /// <summary>
    /// Begins the error lines written to standard error, which are used until the application has
    /// started and its logger takes over.
    /// </summary>
    public const string AppName = "Quillmoor.Server";

    /// <summary>Exit codes: 0 stopped cleanly, 1 could not start, 2 a mistake in the options.</summary>
    public static async Task<int> Main(string[] args)
    {
        // Matched exactly and only in first place, so the same word later in the line goes on to
        // the other parsers.
        if (args.Length > 0 && args[0] == OperatorsCommand.Name)
        {
            // The command's own name is cut off before the call. The last argument is true when
            // input comes from a terminal and false when it is piped or read from a file.
            return await OperatorsCommand.RunAsync(args[1..], Console.In, Console.Out, Console.Error, !Console.IsInputRedirected).ConfigureAwait(false);
        }

        // Unlike the operators' command, this one receives the whole argument array, its name
        // included, and the environment too.
        if (MakersCommandLine.IsCommand(args))
        {
            return await MakersCommandLine.RunAsync(args, ServerCommandLine.ProcessEnvironment(), Console.Out, Console.Error).ConfigureAwait(false);
        }

        var command = ServerCommandLine.Parse(args, ServerCommandLine.ProcessEnvironment());
        // Help is tested before the settings, so asking for it ends with 0 and prints to standard
        // output, while a mistake prints the same usage to standard error and ends with 2.
        if (command.HelpRequested)
        {
            Console.Out.Write(ServerCommandLine.Usage());
            return 0;
        }

        // Both values must be present to go on. The typed settings serve this class and the
        // console; the given ones go to ServerApp.Build, which adds them to the framework's
        // configuration.
        if (command is not { Settings: { } settings, Given: { } given })
        {
            Console.Error.WriteLine($"{AppName}: {command.Error}");
            Console.Error.Write(ServerCommandLine.Usage());
            return 2;
        }

        // no blocking full collection while requests are served: the old generation, where the
        // rank index lives, is collected in the background
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;

        // Declared outside the try so that it is still in scope for the await using below, once
        // opening has succeeded.
        GameBackend backend;
        try
        {
            var options = BackendOptionsOf(settings);
            // The same options choose the adapters and configure the backend, so the two cannot
            // disagree about which store is used.
            backend = await GameBackend.OpenAsync(options, AdaptersFor(options)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is BackendException or DbException or RedisException or TimeoutException)
        {
            Console.Error.WriteLine($"{AppName}: cannot open the store: {e.Message}");
            return 1;
        }

        // Disposal runs inside out, the application before the backend, and also on the early
        // returns with 2 and 1 below.
        await using (backend.ConfigureAwait(false))
        {
            var app = ServerApp.Build(given, backend);
            await using (app.ConfigureAwait(false))
            {
                try
                {
                    // Starting is kept apart from waiting for shutdown, so that a failure to start
                    // can be told from one while serving and given its own exit code.
                    await app.StartAsync().ConfigureAwait(false);
                }
                catch (Exception e) when (SettingsCheck.MistakeOf(e) is { } mistake)
                {
                    // a setting from a source the first check does not read: the framework's own variables (RateLimits__SignInPerMinute)
                    Console.Error.WriteLine($"{AppName}: {mistake}");
                    return 2;
                }
                catch (IOException e)
                {
                    // Kestrel reports a taken or unusable address this way
                    Console.Error.WriteLine($"{AppName}: cannot listen on {string.Join(' ', settings.Addresses())}: {e.Message}");
                    return 1;
                }

                app.Logger.LogInformation("Serving: {Settings}", settings);
                // The cast drops the fraction: 12.9 ms is logged as 12.
                app.Logger.LogInformation("Rank index built from the store in {Elapsed} ms", (long)backend.IndexBuildTime.TotalMilliseconds);
                // Started only once the game API is listening. The result is null when the console
                // is switched off or cannot listen.
                var console = await StartConsoleAsync(settings, backend, app.Logger).ConfigureAwait(false);
                try
                {
                    await app.WaitForShutdownAsync().ConfigureAwait(false);
                }
                finally
                {
                    // The console is stopped here, while the backend it reads from is still open,
                    // even if the wait above throws.
                    if (console is not null)
                    {
                        await console.StopAsync().ConfigureAwait(false);
                        await console.DisposeAsync().ConfigureAwait(false);
                    }
                }
            }
        }

        return 0;
    }

    /// <summary>
    /// The operators' console on its own address, or none with port 0. A console that cannot
    /// listen says why in the log and the game API goes on serving.
    /// </summary>
    private static async Task<WebApplication?> StartConsoleAsync(ServerSettings settings, GameBackend backend, ILogger logger)
    {
        // Zero means no console. Passed on to a socket it would instead ask for any free port.
        if (settings.ConsolePort == 0)
        {
            return null;
        }

        var console = ConsoleApp.Build(settings, backend);
        try
        {
            await console.StartAsync().ConfigureAwait(false);
            logger.LogInformation("Operators' console on http://{Address}:{Port}/", settings.ConsoleAddress, settings.ConsolePort);
            return console;
        }
        catch (IOException e)
        {
            logger.LogWarning("The operators' console cannot listen on {Address}:{Port}: {Problem}; the game API goes on without it", settings.ConsoleAddress, settings.ConsolePort, e.Message);
            // The caller gets null and could not dispose the console, so it has to be released
            // here.
            await console.DisposeAsync().ConfigureAwait(false);
            return null;
        }
    }

    /// <summary>PostgreSQL when a connection string is set, else the SQLite file; Redis ranks when an endpoint is set.</summary>
    internal static BackendAdapters AdaptersFor(BackendOptions options) => new(
        options.PostgresConnectionString is null ? SqliteAdapter.Store : PostgresAdapter.Store,
        options.RedisEndpoint is null ? null : RedisAdapter.RankIndex);

    /// <summary>
    /// Translates settings into the backend's terms: a lifetime of 2 days becomes a TimeSpan of 48
    /// hours. The daily secret is configured as a file path but handed over as the file's raw
    /// bytes, so a line break at the end of the file counts as part of it; with no path it is null.
    /// </summary>
    internal static BackendOptions BackendOptionsOf(ServerSettings settings) => new()
    {
        DataDirectory = settings.DataDir,
        PostgresConnectionString = settings.Postgres,
        RedisEndpoint = settings.Redis,
        DailyGameLimit = settings.TicketsPerDay,
        GameTicketLifetime = TimeSpan.FromDays(settings.TicketLifetimeDays),
        OpenGamesCap = settings.OpenGamesCap,
        MaxStartingDiamonds = settings.MaxStartingDiamonds,
        DailySecret = settings.DailySecretFile is { } secret ? File.ReadAllBytes(secret) : null,
        EventRetentionDays = settings.EventRetentionDays,
    };
}
