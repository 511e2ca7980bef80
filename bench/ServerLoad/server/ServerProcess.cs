using System.Diagnostics;
using System.Globalization;
using Quillmoor.TestServers;
using ServerLoad.Stores;

namespace ServerLoad.Server;

/// <summary>
/// The real game server as a process of its own on a free loopback port, started from its
/// release build with its output in a log file, as a service manager runs it (so the generator
/// never holds up the server's log writes); stopped with SIGTERM when disposed.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly string logFile;

    private ServerProcess(Process process, Uri address, string logFile)
    {
        this.process = process;
        this.logFile = logFile;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>From the start of the process to the first healthy answer: runtime, schema and rank index.</summary>
    public TimeSpan ReadyAfter { get; private set; }

    /// <summary>Starts the server with its output written to <paramref name="logFile"/>.</summary>
    public static async Task<ServerProcess> StartAsync(string serverAssembly, IEnumerable<string> arguments, string logFile, TimeSpan readyWithin)
    {
        var port = FreePort.Next();
        var address = new Uri($"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}");

        // the shell only opens the log and becomes the server, so the process id is the server's own
        var start = new ProcessStartInfo("sh");
        foreach (var argument in new[] { "-c", "exec \"$0\" \"$@\" >\"$LOG\" 2>&1", "dotnet", serverAssembly })
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var argument in arguments.Concat(["--urls", address.ToString().TrimEnd('/')]))
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["LOG"] = logFile;
        var started = Stopwatch.GetTimestamp();
        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        var server = new ServerProcess(process, address, logFile);
        try
        {
            await server.WaitUntilHealthyAsync(readyWithin).ConfigureAwait(false);
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        server.ReadyAfter = Stopwatch.GetElapsedTime(started);
        return server;
    }

    /// <summary>The most memory the server process has held so far (VmHWM), in bytes.</summary>
    public long PeakResidentBytes()
    {
        foreach (var line in File.ReadLines($"/proc/{process.Id.ToString(CultureInfo.InvariantCulture)}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            }
        }

        throw new InvalidOperationException("the server's status has no VmHWM line");
    }

    /// <summary>The processor time the server has used so far, user and system together.</summary>
    public TimeSpan ProcessorTime()
    {
        // fields 14 and 15 of /proc/PID/stat, after the command name in parentheses, in clock ticks of 1/100 s
        var stat = File.ReadAllText($"/proc/{process.Id.ToString(CultureInfo.InvariantCulture)}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromMilliseconds(ticks * 10);
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            await Command.RunAsync("kill", "-TERM", process.Id.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try
            {
                await process.WaitForExitAsync(patience.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync().ConfigureAwait(false);
            }
        }

        process.Dispose();
    }

    private string LastLines() => File.Exists(logFile) ? string.Join(" | ", File.ReadLines(logFile).TakeLast(5)) : "(no output)";

    private async Task WaitUntilHealthyAsync(TimeSpan within)
    {
        using var probe = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.GetTimestamp() + (long)(within.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < deadline)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"the server exited with code {process.ExitCode}: {LastLines()}");
            }

            try
            {
                using var answer = await probe.GetAsync(ServerApi.Health).ConfigureAwait(false);
                if (answer.IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
                // not listening yet
            }
            catch (TaskCanceledException)
            {
                // listening, but still busy starting
            }

            await Task.Delay(20).ConfigureAwait(false);
        }

        throw new TimeoutException($"the server was not healthy within {within.TotalSeconds:0} s: {LastLines()}");
    }
}
