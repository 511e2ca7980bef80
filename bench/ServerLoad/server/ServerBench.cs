using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using Quillmoor;
using Quillmoor.Backend;
using ServerLoad.Games;
using ServerLoad.Stores;

namespace ServerLoad.Server;

/// <summary>
/// One store's measurement: seed it, start the server on it, log a pool of seeded players in,
/// run the scenarios against the server, keep its answers for the bare API, read its memory, stop it.
/// </summary>
internal sealed class ServerBench(LoadOptions options, string serverAssembly, TextWriter progress, string bodiesFolder)
{
    // the server lets a player submit 60 times a minute; the pool is large enough that sending
    // to its players in turn asks no more than 40 of each within any minute
    private const int SubmitsPerPlayerMinute = 40;
    private const int ConcurrentLogins = 32;

    private readonly ConcurrentDictionary<string, long> failures = new();

    /// <summary>
    /// Measures the server on <paramref name="store"/>, started with <paramref name="serverArguments"/>,
    /// its output in <paramref name="logFile"/>; <paramref name="onceServing"/> runs once it answers, before any load.
    /// </summary>
    public async Task MeasureAsync(StoreReport report, BackendOptions store, IReadOnlyList<string> serverArguments, string logFile, Func<Task>? onceServing = null)
    {
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        progress.WriteLine($"{report.Title}: seeding {options.Players:N0} players");
        report.Seeding = await StoreSeeder.SeedAsync(store, options.Players, password).ConfigureAwait(false);

        // the server tells no figure of its index build, so it is timed here on the same store by the same open
        report.IndexBuild = await StoreSeeder.IndexBuildAsync(store).ConfigureAwait(false);

        progress.WriteLine($"{report.Title}: starting the server");
        await using var server = await ServerProcess.StartAsync(serverAssembly, serverArguments, logFile, TimeSpan.FromMinutes(3)).ConfigureAwait(false);
        report.ReadyAfter = server.ReadyAfter;
        report.StartRssBytes = server.PeakResidentBytes();
        progress.WriteLine($"{report.Title}: rank index built in {report.IndexBuild.Value.TotalMilliseconds:N0} ms; the server was healthy {server.ReadyAfter.TotalSeconds:0.0} s after its start");
        if (onceServing is not null)
        {
            await onceServing().ConfigureAwait(false);
        }

        using var http = LoopbackClients.Create(server.Address, connections: 256);
        using var fresh = LoopbackClients.Create(server.Address, connections: 256, freshConnections: true);
        var client = new ServerClient(http, Failed);
        var signIn = new ServerClient(fresh, Failed);
        var pool = await LogInPoolAsync(report, signIn, client, password).ConfigureAwait(false);

        var runner = new ScenarioRunner(report, options, progress, server.ProcessorTime, client.CollectorAsync);
        PoolPlayer Player(long n) => pool[(int)(n % pool.Count)];
        Task<bool> Top(long n) => client.ReadAsync(ServerApi.Top, Player(n).Token);
        Task<bool> Around(long n) => client.ReadAsync(ServerApi.Around, Player(n).Token);
        await runner.MeasureAsync(Scenario.Submit, n =>
        {
            var player = Player(n);
            return client.SubmitAsync(player.Token, SubmitValues.Next(n, ref player.Best, Random.Shared));
        }).ConfigureAwait(false);

        // other seeded players than the submitters, so each keeps within the limit the two routes share
        var players = await LogInGamePoolAsync(report, signIn, client, password).ConfigureAwait(false);
        await runner.MeasureAsync(Scenario.InputBatches, n => AppendBatchAsync(client, players[(int)(n % players.Count)])).ConfigureAwait(false);
        await runner.MeasureAsync(Scenario.Top, Top).ConfigureAwait(false);
        await runner.MeasureAsync(Scenario.Around, Around).ConfigureAwait(false);
        await runner.MeasureAsync(Scenario.TopFlatOut, Top).ConfigureAwait(false);
        await runner.MeasureAsync(Scenario.AroundFlatOut, Around).ConfigureAwait(false);
        await KeepAnswersAsync(client, pool[0]).ConfigureAwait(false);

        // new guests, as the game makes them at a first start: "Guest" and ten digits, each name once
        var guests = Random.Shared.NextInt64(1_000_000_000, 1_900_000_000);
        Task<bool> Register(long _)
        {
            var name = "Guest" + Interlocked.Increment(ref guests).ToString(CultureInfo.InvariantCulture);
            var secret = Random.Shared.NextInt64(1_000_000_000, 2_000_000_000).ToString(CultureInfo.InvariantCulture);
            return signIn.RegisterAsync(name, secret, name + "@players.quillmoor.invalid");
        }

        await runner.MeasureTogetherAsync((Scenario.GuestBurst, Register), (Scenario.TopInBurst, Top), (Scenario.AroundInBurst, Around)).ConfigureAwait(false);

        report.PeakRssBytes = server.PeakResidentBytes();
        report.InsideServer = RequestLogFigures.Read(logFile);
        foreach (var (what, count) in failures.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            progress.WriteLine($"{report.Title}: {count:N0} failed: {what}");
        }
    }

    private async Task<List<PoolPlayer>> LogInPoolAsync(StoreReport report, ServerClient signIn, ServerClient client, string password)
    {
        var submitting = Math.Min(60, options.PerScenario.TotalSeconds);
        var size = (int)Math.Min(options.Players, Math.Ceiling(Scenario.Submit.Rate * submitting / SubmitsPerPlayerMinute));
        var spacing = options.Players / size;
        progress.WriteLine($"{report.Title}: logging {size:N0} seeded players in");
        var pool = new ConcurrentBag<PoolPlayer>();
        await Parallel.ForAsync(0, size, new ParallelOptions { MaxDegreeOfParallelism = ConcurrentLogins }, async (i, _) =>
        {
            var token = await signIn.LoginAsync(StoreSeeder.Username(i * spacing), password).ConfigureAwait(false);
            if (token is not null && await client.BestAsync(token).ConfigureAwait(false) is { } best)
            {
                pool.Add(new PoolPlayer(token, best));
            }
        }).ConfigureAwait(false);

        return pool.Count == size
            ? [.. pool]
            : throw new InvalidOperationException($"only {pool.Count:N0} of {size:N0} seeded players could log in");
    }

    /// <summary>
    /// Sends the player's next batch; the batch after it is made once this one is answered, and
    /// that time is not the request's (the player's gate keeps its batches in order meanwhile).
    /// </summary>
    private static async Task<bool> AppendBatchAsync(ServerClient client, GamePlayer player)
    {
        await player.Gate.WaitAsync().ConfigureAwait(false);
        bool sent;
        try
        {
            var (gameId, body) = player.Next;
            sent = await client.AppendInputsAsync(player.Token, gameId, body).ConfigureAwait(false);
        }
        catch
        {
            player.Gate.Release();
            throw;
        }

        _ = Task.Run(async () =>
        {
            try
            {
                // a refused batch is sent again: the server answers a batch it holds the same
                if (sent)
                {
                    await player.AdvanceAsync(() => DealHonestAsync(client, player.Token)).ConfigureAwait(false);
                }
            }
            finally
            {
                player.Gate.Release();
            }
        });
        return sent;
    }

    private static readonly GameBalance Balance = ShippedGameBalance.Load();

    private static async Task<HonestGame?> DealHonestAsync(ServerClient client, string token) =>
        await client.DealAsync(token).ConfigureAwait(false) is { } dealt ? new HonestGame(dealt.GameId, dealt.Seed, Balance) : null;

    /// <summary>Seeded players, each with a dealt game to play and a ticket ahead, sized as the submitters' pool and set between its players.</summary>
    private async Task<List<GamePlayer>> LogInGamePoolAsync(StoreReport report, ServerClient signIn, ServerClient client, string password)
    {
        var playing = Math.Min(60, options.PerScenario.TotalSeconds);
        var size = (int)Math.Min(options.Players, Math.Ceiling(Scenario.InputBatches.Rate * playing / SubmitsPerPlayerMinute));
        var spacing = options.Players / size;
        progress.WriteLine($"{report.Title}: logging {size:N0} other seeded players in and dealing each a game");
        var pool = new ConcurrentBag<GamePlayer>();
        await Parallel.ForAsync(0, size, new ParallelOptions { MaxDegreeOfParallelism = ConcurrentLogins }, async (i, _) =>
        {
            var token = await signIn.LoginAsync(StoreSeeder.Username((i * spacing) + (spacing / 2)), password).ConfigureAwait(false);
            if (token is not null && await DealHonestAsync(client, token).ConfigureAwait(false) is { } game)
            {
                pool.Add(new GamePlayer(token, game, DealHonestAsync(client, token), ServerApi.InputsPerBatch));
            }
        }).ConfigureAwait(false);

        return pool.Count == size
            ? [.. pool]
            : throw new InvalidOperationException($"only {pool.Count:N0} of {size:N0} seeded players could log in and be dealt a game");
    }

    /// <summary>The server's own answers to the leaderboard's reads and to a submit, for the bare API to give back.</summary>
    private async Task KeepAnswersAsync(ServerClient client, PoolPlayer player)
    {
        await File.WriteAllBytesAsync(Path.Combine(bodiesFolder, BareApi.TopFile), await client.BodyAsync(HttpMethod.Get, ServerApi.Top, player.Token).ConfigureAwait(false)).ConfigureAwait(false);
        await File.WriteAllBytesAsync(Path.Combine(bodiesFolder, BareApi.AroundFile), await client.BodyAsync(HttpMethod.Get, ServerApi.Around, player.Token).ConfigureAwait(false)).ConfigureAwait(false);
        var submit = await client.BodyAsync(HttpMethod.Post, ServerApi.Statistics, player.Token, ServerClient.SubmitBody(0)).ConfigureAwait(false);
        await File.WriteAllBytesAsync(Path.Combine(bodiesFolder, BareApi.SubmitFile), submit).ConfigureAwait(false);
    }

    private void Failed(string what) => failures.AddOrUpdate(what, 1, (_, n) => n + 1);
}
