/*
 * Starts the game server with dotnet, waits until its health check answers, and collects what it
 * prints for failure messages. Start is the only way to get an instance, and it returns one only
 * when the server is healthy. To restart on the same data, call HandOver on the first server, end
 * it with Kill or Dispose, and pass it to Start, which reuses its folder and address. Without
 * HandOver, Dispose deletes the folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;

namespace Quillmoor.Online.Tests;

/// <summary>The built game server as a process of its own, on a free loopback port with its own data folder.</summary>
internal sealed class GameServerProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Output and error lines arrive on other threads while a test may be reading Output, hence the
    /// concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> output = new();
    private bool keepsFolder;
    private bool disposed;

    private GameServerProcess(Process process, Uri url, string dataFolder)
    {
        this.process = process;
        Url = url;
        DataFolder = dataFolder;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Uri Url { get; }

    public string DataFolder { get; }

    public string Output => string.Join('\n', output);

    /// <summary>Leaves the data folder to a later server on it.</summary>
    public void HandOver() => keepsFolder = true;

    /// <summary>Ends the process at once, as a crash or a pulled cable would; its data folder stays.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        // Waits for the end so that a next server does not meet this one still holding the port or
        // the files.
        process.WaitForExit();
    }

    /// <summary>A server on a fresh data folder and a free port, or again on an earlier one's folder and address.</summary>
    public static GameServerProcess Start(GameServerProcess? earlier = null)
    {
        var folder = earlier?.DataFolder ?? Path.Combine(Path.GetTempPath(), "quillmoor-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var url = earlier?.Url ?? new Uri($"http://127.0.0.1:{FreePort()}/");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { ServerAssembly(), "--data-dir", folder, "--urls", url.AbsoluteUri.TrimEnd('/') })
        {
            start.ArgumentList.Add(arg);
        }

        // Variables inherited from the test run would otherwise reach the server beside the
        // arguments above. ToList takes a copy of the names, since entries are removed during the
        // loop.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("QUILLMOOR_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(name);
        }

        var server = new GameServerProcess(Process.Start(start)!, url, folder);
        try
        {
            server.WaitUntilHealthy();
        }
        catch
        {
            // The caller never receives a server that failed to start, so its process and folder
            // are cleaned up here.
            server.Dispose();
            throw;
        }

        return server;
    }

    private void WaitUntilHealthy()
    {
        using var http = new HttpClient { BaseAddress = Url, Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // A server that has stopped fails the test at once with its output, instead of after
            // the full sixty seconds.
            Assert.False(process.HasExited, "the server stopped: " + Output);
            try
            {
                if (http.GetAsync("healthz").GetAwaiter().GetResult().IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // not listening yet
            }

            Thread.Sleep(100);
        }

        Assert.Fail("the server did not become healthy: " + Output);
    }

    private void Keep(string? line)
    {
        // A null line marks the end of the stream.
        if (line is not null)
        {
            output.Enqueue(line);
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is stopped again so that the
        // server can bind to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static string ServerAssembly()
    {
        // The server is taken from the same build configuration as the tests, so a Release run
        // starts the Release server. The repository root is found by walking up from the test's
        // folder to the one with Quillmoor.sln.
        var configuration = typeof(GameServerProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Quillmoor.sln")))
        {
            folder = folder.Parent;
        }

        var path = Path.Combine(folder?.FullName ?? ".", "src", "Quillmoor.Server", "bin", configuration, "net10.0", "Quillmoor.Server.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("the game server is not built", path);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        // The process must have ended before its folder is deleted. After Kill it already has, and
        // only the clean-up remains.
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
        if (keepsFolder)
        {
            return;
        }

        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // a file still closing; the temp folder is cleaned another time
        }
    }
}
