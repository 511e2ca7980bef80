using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace SlowClients;

/// <summary>
/// A flood of slow clients against the server's release build, on the loopback only and
/// bounded in count and time: connections from many loopback addresses that send their headers
/// a few bytes at a time and never finish, while an honest client asks /healthz ten times a
/// second. It prints how many connections the server held at the end, how the health check
/// fared, and the server's peak memory. With --unbounded the server runs with the listener's
/// limits lifted, as it was before it had them, to see the difference side by side.
/// Usage: dotnet run -c Release --project bench/SlowClients [-- --connections N --seconds S --unbounded]
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var connections = Math.Clamp(Number(args, "--connections", 8000), 1, 15000);
        var seconds = Math.Clamp(Number(args, "--seconds", 20), 1, 120);
        var unbounded = args.Contains("--unbounded");
        var root = Root();
        var server = Path.Combine(root, "src", "Quillmoor.Server", "bin", "Release", "net10.0", "Quillmoor.Server.dll");
        await RunAsync("dotnet", ["build", Path.Combine(root, "src", "Quillmoor.Server", "Quillmoor.Server.csproj"), "-c", "Release", "--nologo", "-v", "quiet"]);

        var data = Directory.CreateTempSubdirectory("qm-slow-clients-");
        var port = FreePort();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { server, "--data-dir", data.FullName, "--urls", $"http://127.0.0.1:{port}" })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["Logging__LogLevel__Default"] = "Warning";
        if (unbounded)
        {
            start.Environment["QUILLMOOR_SERVER_Connections__MaxConnections"] = "1000000";
            start.Environment["QUILLMOOR_SERVER_Connections__MaxPerAddress"] = "1000000";
            start.Environment["QUILLMOOR_SERVER_Connections__HeadersTimeoutSeconds"] = "300";
            start.Environment["QUILLMOOR_SERVER_Connections__KeepAliveSeconds"] = "300";
        }

        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            using var honest = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(2) };
            await WaitHealthyAsync(honest);
            var before = Resident(process.Id);

            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var health = ProbeAsync(honest, stop.Token);
            var sockets = await FloodAsync(port, connections, stop.Token);
            var (answered, failed, latencies) = await health;
            var open = CountOpen(sockets);
            var peak = Peak(process.Id);
            sockets.ForEach(s => s.Dispose());

            latencies.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server: {(unbounded ? "listener limits lifted" : "default listener limits")}; flood: {connections} slow connections from {Addresses} loopback addresses for {seconds} s"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"connections still open at the end: {open} of {sockets.Count} made"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"/healthz: {answered} answered 200, {failed} failed or timed out; latency p50 {Percentile(latencies, 0.5):0.0} ms, p99 {Percentile(latencies, 0.99):0.0} ms, max {(latencies.Count == 0 ? 0 : latencies[^1]):0.0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server memory: {before / 1048576.0:0} MB before, peak {peak / 1048576.0:0} MB; still running: {!process.HasExited}"));
            return process.HasExited ? 1 : 0;
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
                await process.WaitForExitAsync();
            }

            data.Delete(recursive: true);
        }
    }

    private const int Addresses = 40;

    /// <summary>Opens the connections (from 127.0.1.1 up, round the addresses) and keeps sending each a header byte a second.</summary>
    private static async Task<List<Socket>> FloodAsync(int port, int count, CancellationToken stop)
    {
        var sockets = new List<Socket>(count);
        for (var i = 0; i < count && !stop.IsCancellationRequested; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(new IPAddress([127, 0, 1, (byte)(1 + (i % Addresses))]), 0));
                await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), stop);
                await socket.SendAsync(Encoding.ASCII.GetBytes("GET /healthz HTTP/1.1\r\nHost: x\r\nX-Slow: "), stop);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                // refused or closed at once: shed, as it should be
            }

            sockets.Add(socket);
        }

        while (!stop.IsCancellationRequested)
        {
            foreach (var socket in sockets)
            {
                try
                {
                    if (socket.Connected)
                    {
                        await socket.SendAsync("a"u8.ToArray(), SocketFlags.None);
                    }
                }
                catch (SocketException)
                {
                    // closed by the server
                }
            }

            try
            {
                await Task.Delay(1000, stop);
            }
            catch (OperationCanceledException)
            {
            }
        }

        return sockets;
    }

    private static async Task<(int Answered, int Failed, List<double> Latencies)> ProbeAsync(HttpClient client, CancellationToken stop)
    {
        var (answered, failed, latencies) = (0, 0, new List<double>());
        while (!stop.IsCancellationRequested)
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                using var answer = await client.GetAsync("/healthz");
                if (answer.StatusCode == HttpStatusCode.OK)
                {
                    answered++;
                    latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
                else
                {
                    failed++;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                failed++;
            }

            await Task.Delay(100);
        }

        return (answered, failed, latencies);
    }

    /// <summary>The sockets the server has not closed: a read would wait, rather than end or fail.</summary>
    private static int CountOpen(List<Socket> sockets) =>
        sockets.Count(s =>
        {
            try
            {
                return s.Connected && !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return false;
            }
        });

    private static async Task WaitHealthyAsync(HttpClient client)
    {
        for (var i = 0; i < 300; i++)
        {
            try
            {
                using var answer = await client.GetAsync("/healthz");
                if (answer.IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }

            await Task.Delay(100);
        }

        throw new InvalidOperationException("the server did not become healthy");
    }

    private static long Resident(int pid) => Status(pid, "VmRSS:");

    private static long Peak(int pid) => Status(pid, "VmHWM:");

    private static long Status(int pid, string field)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith(field, StringComparison.Ordinal));
            return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    private static int Number(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var n) ? n : fallback;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string Root()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Quillmoor.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("no Quillmoor.sln above " + AppContext.BaseDirectory);
    }

    private static async Task RunAsync(string program, string[] arguments)
    {
        using var process = Process.Start(program, arguments);
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed with {process.ExitCode}");
        }
    }
}
