/*
 * Measures how much event ingestion slows the game API on one store and returns the result as a
 * row of a Markdown table. MeasureAsync seeds players straight into the store, starts the server
 * on that store, signs in a pool of players and then calls RunAsync three times: API alone, events
 * at a target rate, events flat out. RunAsync keeps the API load the same each time, so the
 * latencies of the later runs can be compared with the first. The tasks of a run share the token
 * list, a stop signal and a counter of accepted events.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Quillmoor.Backend;
using Quillmoor.Backend.Postgres;
using Quillmoor.Backend.Sqlite;

namespace EventsLoad;

/// <summary>
/// One store's ingestion figures: the game API's top-100 and submits at a steady rate, first
/// alone and then while senders post batches of events as fast as the server takes them.
/// </summary>
internal sealed class IngestionBench(BenchOptions options, string serverAssembly, TextWriter progress)
{
    private const string Password = "bench-password-1";
    /// <summary>
    /// How many seeded players sign in; requests take their tokens in turn. Players are seeded
    /// before the logins, which use the names Seed1 to Seed64.
    /// </summary>
    private const int Pool = 64;

    public async Task<string> MeasureAsync(string title, BackendOptions store, IReadOnlyList<string> serverArguments, int targetRate)
    {
        progress.WriteLine($"{title}: seeding {options.Players:N0} players");
        // The backend is disposed at the end of this block, before the server process opens the
        // same store.
        await using (var backend = await GameBackend.OpenAsync(store, Adapters(store)).ConfigureAwait(false))
        {
            await backend.SeedPlayersAsync(new SeedRequest(options.Players, Accounts.HashPassword(Password), 13, "Seed", 10_000_000)).ConfigureAwait(false);
        }

        var log = Path.Combine(Path.GetTempPath(), $"eventsload-{title.ToLowerInvariant()}.log");
        await using var server = await ServerRun.StartAsync(serverAssembly, serverArguments, log).ConfigureAwait(false);
        // At most 512 connections are open at once. A request that waits for one is already being
        // timed, so the wait counts in its latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 512 }) { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(30) };
        var tokens = new List<string>();
        // Signing in happens before any run, so its cost stays out of the figures.
        for (var k = 0; k < Pool; k++)
        {
            using var login = await http.PostAsJsonAsync("/v1/accounts/login", new JsonObject { ["username"] = "Seed" + (k + 1).ToString(CultureInfo.InvariantCulture), ["password"] = Password }).ConfigureAwait(false);
            tokens.Add((string)JsonNode.Parse(await login.Content.ReadAsStringAsync().ConfigureAwait(false))!["sessionToken"]!);
        }

        progress.WriteLine($"{title}: the game API alone for {options.Seconds} s");
        // This run is the baseline for both ratios below. It posts no events, so its event rate is
        // 0 and is dropped.
        var (top, submit, _) = await RunAsync(http, tokens, senders: 0, eventsRate: 0).ConfigureAwait(false);
        progress.WriteLine($"{title}: the game API while events arrive at {targetRate:N0} a second for {options.Seconds} s");
        var (topPaced, submitPaced, paced) = await RunAsync(http, tokens, senders: 0, targetRate).ConfigureAwait(false);
        progress.WriteLine($"{title}: the game API while {options.Senders} senders post batches of {options.BatchSize} events as fast as they are taken, {options.Seconds} s");
        var (topBusy, submitBusy, flatOut) = await RunAsync(http, tokens, options.Senders, eventsRate: 0).ConfigureAwait(false);

        // Shows p99 alone, p99 under load and their quotient: 4.0 and 6.0 give "4.0 → 6.0
        // (1.50×)".
        static string Ratio(Latencies alone, Latencies with) => string.Create(CultureInfo.InvariantCulture, $"{alone.Percentile(0.99):0.0} → {with.Percentile(0.99):0.0} ({with.Percentile(0.99) / alone.Percentile(0.99):0.00}×)");
        var text = new StringBuilder();
        // The cells must keep the order of the header that Program prints. AppendLine ends the
        // row, so the caller adds no line break.
        text.AppendLine(CultureInfo.InvariantCulture, $"| {title} | {paced:N0} (asked {targetRate:N0}) | {Ratio(top, topPaced)} | {Ratio(submit, submitPaced)} | {flatOut:N0} | {Ratio(top, topBusy)} | {Ratio(submit, submitBusy)} |");
        progress.WriteLine($"{title}: top-100 alone {top.Describe()}; at {targetRate:N0} events/s {topPaced.Describe()}; flat out {topBusy.Describe()}");
        progress.WriteLine($"{title}: submits alone {submit.Describe()}; at {targetRate:N0} events/s {submitPaced.Describe()}; flat out {submitBusy.Describe()}");
        return text.ToString();
    }

    /// <summary>
    /// A connection string selects PostgreSQL; without one the store is SQLite.
    /// </summary>
    private static BackendAdapters Adapters(BackendOptions store) => new(store.PostgresConnectionString is null ? SqliteAdapter.Store : PostgresAdapter.Store);

    /// <summary>
    /// Runs the API load for the set seconds, with events from closed-loop senders, from a steady
    /// stream, or from neither when both arguments are 0. Returns only after the requests it
    /// started have been answered.
    /// </summary>
    private async Task<(Latencies Top, Latencies Submit, double EventsPerSecond)> RunAsync(HttpClient http, List<string> tokens, int senders, int eventsRate)
    {
        var top = new Latencies();
        var submit = new Latencies();
        var sent = 0L;
        // The token is only polled by the loops and not passed to the requests, so those under way
        // at the end still finish and are counted.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
        var started = DateTime.UtcNow;
        var calls = new List<Task>();

        // the game API at a steady rate, whatever else runs
        var paced = Task.Run(async () =>
        {
            // 100 a second gives 10 ms between pairs of one read and one submit.
            var interval = TimeSpan.FromSeconds(1.0 / options.ApiRate);
            var n = 0L;
            var next = DateTime.UtcNow;
            while (!stop.IsCancellationRequested)
            {
                var token = tokens[(int)(n % tokens.Count)];
                var value = (int)(n % 100_000);
                // The calls are collected, not awaited, so a slow server does not lower the rate;
                // requests pile up and the latencies show it.
                calls.Add(top.TimeAsync(() => GetAsync(http, "/v1/leaderboards/HighScoreLog2?maxResultsCount=100", token)));
                calls.Add(submit.TimeAsync(() => PostAsync(http, "/v1/players/me/statistics", token, $$"""{"statistics":[{"statisticName":"HighScoreLog2","value":{{value}}}]}""")));
                n++;
                // The schedule advances from the planned time, not from now, so a late wake-up
                // shortens the next wait. When the loop is behind, it goes on without a delay
                // until it has caught up.
                next += interval;
                var wait = next - DateTime.UtcNow;
                if (wait > TimeSpan.Zero)
                {
                    await Task.Delay(wait).ConfigureAwait(false);
                }
            }
        });

        // Each sender waits for its answer before posting again, so the server sets the pace.
        // ToList starts the tasks here; the lazy Select would otherwise start them only when
        // WhenAll enumerates it, after the paced load has ended.
        var posting = Enumerable.Range(0, senders).Select(sender => Task.Run(async () =>
        {
            // Each sender has its own installation id, and its sequence numbers run on from batch
            // to batch: with 500 events, batch 2 starts at 1000.
            var installation = Guid.NewGuid().ToString("N");
            for (var batch = 0L; !stop.IsCancellationRequested; batch++)
            {
                var body = Batch(installation, batch * options.BatchSize, options.BatchSize);
                // Only batches answered with a success status count towards the event rate.
                if (await PostAsync(http, "/v1/events", tokens[sender % tokens.Count], body).ConfigureAwait(false))
                {
                    Interlocked.Add(ref sent, options.BatchSize);
                }
            }
        })).ToList();

        // or batches at a steady rate, as many players' games would send them
        var posts = new List<Task>();
        // Batches of 500 at 5,000 events a second are sent every 0.1 s. The cast to double
        // matters, as integer division would give 0 here. Unlike the senders above, this loop does
        // not wait for answers.
        var steady = eventsRate <= 0 ? Task.CompletedTask : Task.Run(async () =>
        {
            var interval = TimeSpan.FromSeconds(options.BatchSize / (double)eventsRate);
            var installation = Guid.NewGuid().ToString("N");
            var next = DateTime.UtcNow;
            for (var batch = 0L; !stop.IsCancellationRequested; batch++)
            {
                var body = Batch(installation, batch * options.BatchSize, options.BatchSize);
                var token = tokens[(int)(batch % tokens.Count)];
                // Body and token are locals of the iteration, so each task keeps its own pair
                // after the loop has moved on.
                posts.Add(Task.Run(async () =>
                {
                    if (await PostAsync(http, "/v1/events", token, body).ConfigureAwait(false))
                    {
                        Interlocked.Add(ref sent, options.BatchSize);
                    }
                }));
                next += interval;
                var wait = next - DateTime.UtcNow;
                if (wait > TimeSpan.Zero)
                {
                    await Task.Delay(wait).ConfigureAwait(false);
                }
            }
        });

        // The loops are awaited before the lists they fill: paced adds to calls and steady adds to
        // posts, and a List must not be enumerated while another task adds to it.
        await paced.ConfigureAwait(false);
        await Task.WhenAll(posting).ConfigureAwait(false);
        await steady.ConfigureAwait(false);
        await Task.WhenAll(posts).ConfigureAwait(false);
        // Taken once the last event post is answered, so late posts lengthen the time they are
        // divided by. API calls still open are awaited afterwards and do not add to it.
        var elapsed = (DateTime.UtcNow - started).TotalSeconds;
        await Task.WhenAll(calls).ConfigureAwait(false);
        return (top, submit, Interlocked.Read(ref sent) / elapsed);
    }

    private static readonly string[] Names = ["game_over", "start_new_game", "hammer_applied", "reach_9_level", "reach_10_level", "show_interstitial_on_game_over", "on_finish_ad_to_continue_game", "blocks_swap_applied"];

    /// <summary>
    /// Builds the JSON by hand without escaping, which holds because the installation is a hex GUID
    /// and the names are plain identifiers. Sequence 500 takes name 500 % 8 = 4, "reach_10_level".
    /// </summary>
    private static string Batch(string installation, long firstSeq, int count)
    {
        // Only a starting capacity; the builder grows when the events need more.
        var text = new StringBuilder(count * 96);
        text.Append("{\"installation\":\"").Append(installation).Append("\",\"session\":\"bench\",\"events\":[");
        for (var k = 0; k < count; k++)
        {
            text.Append(k == 0 ? string.Empty : ",")
                .Append("{\"seq\":").Append(firstSeq + k)
                .Append(",\"name\":\"").Append(Names[(firstSeq + k) % Names.Length])
                .Append("\",\"params\":{\"Paltform\":\"Android\"},\"clientTime\":\"2027-01-05T10:00:00Z\"}");
        }

        return text.Append("]}").ToString();
    }

    /// <summary>
    /// SendAsync buffers the body by default before it completes, so a timed call covers the whole
    /// answer. An error status gives false instead of an exception.
    /// </summary>
    private static async Task<bool> GetAsync(HttpClient http, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        // Set on the request, not on the client's default headers, because concurrent requests of
        // different players share the client.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(request).ConfigureAwait(false);
        await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        return answer.IsSuccessStatusCode;
    }

    private static async Task<bool> PostAsync(HttpClient http, string path, string token, string json)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(request).ConfigureAwait(false);
        await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        return answer.IsSuccessStatusCode;
    }
}
