/*
 * Starts the server for a benchmark, waits until it answers its health check, and shuts it down on
 * disposal. StartAsync is the way to get an instance, and it returns one only after a successful
 * health answer, so callers can send requests at once. The caller owns the instance and must
 * dispose it to end the process.
 */
using System.Diagnostics;
using System.Globalization;
using Quillmoor.TestServers;

namespace EventsLoad;

/// <summary>The game server's release build as a process of its own on a free loopback port, its output in a log file; stopped with SIGTERM.</summary>
internal sealed class ServerRun : IAsyncDisposable
{
    private readonly Process process;

    private ServerRun(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerRun> StartAsync(string assembly, IReadOnlyList<string> arguments, string logFile)
    {
        var address = new Uri($"http://127.0.0.1:{FreePort.Next().ToString(CultureInfo.InvariantCulture)}");
        var start = new ProcessStartInfo("sh");
        // The first argument after the script becomes $0 and the rest $@, so the shell runs dotnet
        // with the assembly and its arguments. Because of exec the server replaces the shell and
        // keeps its process id, so the signal sent on disposal reaches the server itself.
        foreach (var argument in new[] { "-c", "exec \"$0\" \"$@\" >\"$LOG\" 2>&1", "dotnet", assembly })
        {
            start.ArgumentList.Add(argument);
        }

        // Uri.ToString ends with a slash, which is trimmed from the listening address.
        foreach (var argument in arguments.Concat(["--urls", address.ToString().TrimEnd('/')]))
        {
            start.ArgumentList.Add(argument);
        }

        // Passed through the environment, so the path needs no quoting inside the script.
        start.Environment["LOG"] = logFile;
        // The load comes from a small pool of players, so both limits are raised far above it: 100
        // submits a second are 6,000 a minute.
        start.Environment["QUILLMOOR_SERVER_RateLimits__SignInPerMinute"] = "10000000";
        start.Environment["QUILLMOOR_SERVER_RateLimits__SubmitsPerMinute"] = "10000000";
        var server = new ServerRun(Process.Start(start) ?? throw new InvalidOperationException("the server did not start"), address);
        using var client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) };
        var deadline = DateTime.UtcNow.AddMinutes(3);
        while (true)
        {
            try
            {
                using var health = await client.GetAsync("/healthz").ConfigureAwait(false);
                if (health.IsSuccessStatusCode)
                {
                    return server;
                }
            }
            catch (HttpRequestException)
            {
                // not listening yet
            }

            // A server that has exited ends the wait at once instead of using up the three
            // minutes.
            if (server.process.HasExited || DateTime.UtcNow > deadline)
            {
                // The caller never receives this instance, so it has to be stopped here.
                await server.DisposeAsync().ConfigureAwait(false);
                throw new InvalidOperationException($"the server did not become healthy; see {logFile}");
            }

            await Task.Delay(200).ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync().ConfigureAwait(false);
            }

            // The server gets 30 seconds to shut down in order; after that the cancelled wait
            // leads to a forced kill of its process tree.
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try
            {
                await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
            }
        }

        process.Dispose();
    }
}
