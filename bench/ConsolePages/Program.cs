/*
 * Times the operators' console end to end, as a browser would see it, against a store it fills
 * itself. Main builds the server, starts a temporary PostgreSQL, seeds players and then events in
 * this process, and only then runs the server as a separate process on that same store.
 * AddOperatorAsync must come before SignInAsync, since the sign-in uses the account it creates,
 * and the cookies kept by the one HttpClient carry that session through every page request. The
 * results go to standard output as a Markdown table, while progress goes to standard error, so the
 * table can be redirected on its own.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using EventsLoad;
using Quillmoor.Backend;
using Quillmoor.Backend.Postgres;
using Quillmoor.TestServers;
using ServerLoad.Server;
using ServerLoad.Stores;

namespace ConsolePages;

/// <summary>
/// How long each page of the operators' console takes on a large PostgreSQL store: players and
/// events seeded through the backend, the server's release build started with its console,
/// an operator added and signed in over HTTP, then every page fetched a number of times.
/// Run with: dotnet run -c Release --project bench/ConsolePages [-- PLAYERS EVENTS RUNS]
/// </summary>
public static partial class Program
{
    /// <summary>
    /// Held against the slowest run of a page, not its median. The table's heading spells the limit
    /// out as text, so change both together.
    /// </summary>
    private const double TargetMs = 200;
    private const string OperatorName = "bench";
    /// <summary>
    /// AddOperatorAsync sends this to the command that creates the account and SignInAsync posts it
    /// in the form, so both have to use the same value.
    /// </summary>
    private const string OperatorPassword = "bench-console-password";
    private const int Days = 30;
    /// <summary>
    /// Events in one ingestion call. Together with Days it sets the rounding of the requested total
    /// in SeedEventsAsync.
    /// </summary>
    private const int PerCall = 25;

    private static readonly string[] Names = ["game_over", "start_new_game", "hammer_applied", "show_leaderboard", "on_finish_ad_to_get_free_diamonds", "show_interstitial_on_game_over"];

    public static async Task<int> Main(string[] args)
    {
        // Arguments are read by position, so giving RUNS means giving PLAYERS and EVENTS too. RUNS
        // must be at least 1, because the median and the slowest time are read from the list of
        // timings.
        var players = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1_000_000;
        var events = args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : 10_000_000;
        var runs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 7;
        var progress = Console.Error;
        var root = FindRoot();
        var project = Path.Combine(root, "src", "Quillmoor.Server", "Quillmoor.Server.csproj");
        // The path names the build configuration and target framework, so it has to follow the
        // project when either changes; the build below is what puts the file there.
        var server = Path.Combine(root, "src", "Quillmoor.Server", "bin", "Release", "net10.0", "Quillmoor.Server.dll");
        progress.WriteLine("building the server (release)");
        using (var build = Process.Start("dotnet", ["build", "-c", "Release", "-v", "q", "--nologo", project])!)
        {
            await build.WaitForExitAsync().ConfigureAwait(false);
            if (build.ExitCode != 0)
            {
                return 1;
            }
        }

        // Declared before the server run, and so disposed after it: the database outlives the
        // server that is connected to it.
        await using var postgres = await ThrowawayPostgres.StartAsync().ConfigureAwait(false);
        var folder = Directory.CreateTempSubdirectory("consolepages-data-").FullName;
        // The seeding, the operator command and the server all get this folder and connection
        // string, which is what makes them work on one store.
        var store = new BackendOptions { DataDirectory = folder, PostgresConnectionString = postgres.ConnectionString };
        var started = Stopwatch.GetTimestamp();
        progress.WriteLine($"seeding {players:N0} players");
        await StoreSeeder.SeedAsync(store, players, "seeded-password").ConfigureAwait(false);
        progress.WriteLine($"players in {Stopwatch.GetElapsedTime(started).TotalSeconds:N0} s; ingesting {events:N0} events over {Days} days");
        var stored = await SeedEventsAsync(store, players, events, progress).ConfigureAwait(false);
        progress.WriteLine($"store ready in {Stopwatch.GetElapsedTime(started).TotalSeconds:N0} s");

        await AddOperatorAsync(server, postgres.ConnectionString, folder).ConfigureAwait(false);
        var consolePort = FreePort.Next();
        var log = Path.Combine(Path.GetTempPath(), "consolepages-server.log");
        await using var run = await ServerRun.StartAsync(server, ["--data-dir", folder, "--postgres", postgres.ConnectionString, "--console-port", consolePort.ToString(CultureInfo.InvariantCulture)], log).ConfigureAwait(false);
        var console = new Uri($"http://127.0.0.1:{consolePort.ToString(CultureInfo.InvariantCulture)}");
        // Redirects are not followed because SignInAsync recognises success by the redirect
        // itself. It also means that a page which answers with a redirect shows that status in the
        // table instead of the target's.
        using var handler = new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false };
        using var client = new HttpClient(handler) { BaseAddress = console, Timeout = TimeSpan.FromMinutes(2) };
        await SignInAsync(client).ConfigureAwait(false);

        // A search finds some seeded player, so that a player's own page can be measured without
        // knowing its address beforehand.
        var found = await client.GetStringAsync(new Uri("/Players?q=" + StoreSeeder.UsernamePrefix + "1", UriKind.Relative)).ConfigureAwait(false);
        var playerLink = PlayerLink().Match(found);
        var pages = new List<string> { "/", "/?handler=Chart&chart=players", "/?handler=Chart&chart=games", "/Players?q=" + StoreSeeder.UsernamePrefix + "1234", "/Players?q=eed", "/Leaderboard", "/Audit", "/Configuration", "/Events", "/Events?handler=Funnel", "/Messages" };
        if (playerLink.Success)
        {
            // Index 5 puts the player's page right after the two player searches and before the
            // leaderboard. When the search gave no link, the page is left out of the table.
            pages.Insert(5, WebUtility.HtmlDecode(playerLink.Groups[1].Value));
        }

        var table = new StringBuilder();
        table.AppendLine(CultureInfo.InvariantCulture, $"Console pages on PostgreSQL, {players:N0} players and {stored:N0} events, {runs} runs a page after one warm-up (ms, client-side over loopback):");
        table.AppendLine();
        table.AppendLine("| page | status | median | slowest | ≤ 200 ms |");
        table.AppendLine("| --- | --- | ---: | ---: | --- |");
        foreach (var page in pages)
        {
            var path = new Uri(page, UriKind.Relative);
            // One request outside the timings, so that first-use costs on the server don't count
            // as a run. Its body is read to the end like those of the measured requests.
            using (var warm = await client.GetAsync(path).ConfigureAwait(false))
            {
                await warm.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            }

            var times = new List<double>();
            var status = 0;
            for (var k = 0; k < runs; k++)
            {
                var at = Stopwatch.GetTimestamp();
                using var response = await client.GetAsync(path).ConfigureAwait(false);
                // The body is read before the clock is, so a time covers the whole page and not
                // just its headers.
                await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                times.Add(Stopwatch.GetElapsedTime(at).TotalMilliseconds);
                // Overwritten by each run, so the table shows the status of the last one.
                status = (int)response.StatusCode;
            }

            times.Sort();
            // After the sort the last entry is the slowest. With 7 runs the median is entry 3;
            // with an even number it is the upper of the two middle ones.
            var met = times[^1] <= TargetMs;
            table.AppendLine(CultureInfo.InvariantCulture, $"| `{page}` | {status} | {times[runs / 2]:0.0} | {times[^1]:0.0} | {(met ? "yes" : "**no**")} |");
            progress.WriteLine($"{page}: {times[runs / 2]:0.0} ms median");
        }

        Console.WriteLine(table);
        Console.WriteLine($"server log: {log}");
        return 0;
    }

    /// <summary>Events of the seeded players over the last 30 days, through the backend's own ingestion; the count stored.</summary>
    private static async Task<long> SeedEventsAsync(BackendOptions store, int players, long events, TextWriter progress)
    {
        // The backend takes its time from this clock, so moving the shift spreads the events over
        // past days without waiting for them.
        var clock = new ShiftedClock { Shift = TimeSpan.FromDays(-Days) };
        await using var backend = await GameBackend.OpenAsync(store with { Clock = clock }, new BackendAdapters(PostgresAdapter.Store)).ConfigureAwait(false);
        // Both divisions round down, so the total is a multiple of 750: 10,000,000 events give
        // 13,333 calls a day and 9,999,750 events in all. Fewer than 750 give none.
        var calls = events / Days / PerCall;
        for (var day = 0; day < Days; day++)
        {
            // Runs from 30 days back to 1 day back. The parallel loop is awaited before the next
            // change, so no batch is in flight when the shared clock moves.
            clock.Shift = TimeSpan.FromDays(day - Days);
            // The pool of active players grows day by day: of 1,000,000 players the first day
            // draws from 33,333 and the last from all. The cast keeps the product from overflowing
            // an int.
            var known = Math.Max(1, (long)players * (day + 1) / Days);
            await Parallel.ForAsync(0L, calls, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (call, _) =>
            {
                var player = 1 + Random.Shared.NextInt64(known);
                // Numbers run on across all days and calls, so no two events share one, whichever
                // player is drawn. With 13,333 calls a day, call 0 of day 1 starts at 333,325.
                var first = ((long)day * calls + call) * PerCall;
                // The first event of each batch reaches a level from 8 to 15; the other 24 take
                // random names from the list.
                var batch = Enumerable.Range(0, PerCall).Select(k => new EventItem(first + k, k == 0 ? "reach_" + (8 + Random.Shared.Next(8)).ToString(CultureInfo.InvariantCulture) + "_level" : Names[Random.Shared.Next(Names.Length)], null, null)).ToList();
                await backend.Events.IngestAsync(player.ToString("X16", CultureInfo.InvariantCulture), new EventBatchBody("p" + player.ToString(CultureInfo.InvariantCulture), "s", batch)).ConfigureAwait(false);
            }).ConfigureAwait(false);
            progress.WriteLine($"events: day {day + 1} of {Days}");
        }

        return await backend.Events.CountStoredAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Runs the server's own command line to create the account and throws with its error output
    /// when the exit code isn't 0.
    /// </summary>
    private static async Task AddOperatorAsync(string server, string connection, string folder)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { server, "operators", "add", OperatorName, "--role", "admin", "--data-dir", folder, "--postgres", connection })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // The password goes in through standard input, which keeps it off the command line;
        // closing the stream then marks the end of the input.
        await process.StandardInput.WriteLineAsync(OperatorPassword).ConfigureAwait(false);
        process.StandardInput.Close();
        var error = await process.StandardError.ReadToEndAsync().ConfigureAwait(false);
        await process.StandardOutput.ReadToEndAsync().ConfigureAwait(false);
        await process.WaitForExitAsync().ConfigureAwait(false);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("operators add failed: " + error);
        }
    }

    private static async Task SignInAsync(HttpClient client)
    {
        // Fetching the form first yields the token for the post and lets the client keep the
        // cookie that the antiforgery check pairs with it, so both requests must use the same
        // client.
        var form = await client.GetStringAsync(new Uri("/SignIn", UriKind.Relative)).ConfigureAwait(false);
        var token = Antiforgery().Match(form);
        if (!token.Success)
        {
            throw new InvalidOperationException("the sign-in page holds no antiforgery token");
        }

        using var body = new FormUrlEncodedContent(new Dictionary<string, string> { ["Name"] = OperatorName, ["Password"] = OperatorPassword, ["ReturnUrl"] = "/", ["__RequestVerificationToken"] = WebUtility.HtmlDecode(token.Groups[1].Value) });
        using var answer = await client.PostAsync(new Uri("/SignIn", UriKind.Relative), body).ConfigureAwait(false);
        // Only a 302 counts as signed in. A 200 that shows the form again throws here, before any
        // page is timed.
        if (answer.StatusCode != HttpStatusCode.Redirect && answer.StatusCode != HttpStatusCode.Found)
        {
            throw new InvalidOperationException($"signing in answered {(int)answer.StatusCode}");
        }
    }

    /// <summary>
    /// Climbs from the folder of the running program until one holds the solution file; above the
    /// drive's root the parent is null, which ends the loop and throws.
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

    /// <summary>
    /// Matches only when the name stands before the value inside the same tag. Group 1 is the
    /// value, still HTML-encoded.
    /// </summary>
    [GeneratedRegex("name=\"__RequestVerificationToken\"[^>]*value=\"([^\"]+)\"")]
    private static partial Regex Antiforgery();

    /// <summary>
    /// Group 1 is the path. A link with a query string doesn't match, since the closing quote must
    /// follow the path directly.
    /// </summary>
    [GeneratedRegex("href=\"(/Player/[^\"?]+)\"")]
    private static partial Regex PlayerLink();
}
