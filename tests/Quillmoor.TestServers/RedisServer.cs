using System.Diagnostics;

namespace Quillmoor.TestServers;

/// <summary>
/// A throwaway Redis for tests: redis-server on a free loopback port with a temporary working
/// folder and no persistence. Killed and deleted on dispose.
/// </summary>
public sealed class RedisServer : IAsyncDisposable
{
    private static readonly Lazy<string?> Binary = new(() =>
        new[] { Environment.GetEnvironmentVariable("QUILLMOOR_REDIS_SERVER"), "/usr/bin/redis-server", "/usr/local/bin/redis-server" }
            .FirstOrDefault(path => !string.IsNullOrEmpty(path) && File.Exists(path)));

    private readonly string folder;
    private Process process;

    private RedisServer(Process process, string folder, int port)
    {
        this.process = process;
        this.folder = folder;
        Port = port;
    }

    /// <summary>Why no server can be started here, or null when one can.</summary>
    public static string? MissingReason => Binary.Value is null ? "redis-server is not installed" : null;

    public int Port { get; }

    /// <summary>host:port to connect to.</summary>
    public string Endpoint => "127.0.0.1:" + Port;

    public static async Task<RedisServer> StartAsync()
    {
        if (MissingReason is { } reason)
        {
            throw new InvalidOperationException(reason);
        }

        var folder = Path.Combine(Path.GetTempPath(), "qm-redis-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        var port = FreePort.Next();
        var server = new RedisServer(Launch(folder, port), folder, port);
        await server.WaitUntilListeningAsync().ConfigureAwait(false);
        return server;
    }

    /// <summary>Kills the server; with no persistence, everything it held is gone.</summary>
    public Task StopAsync() => KillAsync();

    /// <summary>Starts a new, empty server on the same port.</summary>
    public async Task StartAgainAsync()
    {
        await KillAsync().ConfigureAwait(false);
        process.Dispose();
        process = Launch(folder, Port);
        await WaitUntilListeningAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync().ConfigureAwait(false);
        process.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static Process Launch(string folder, int port)
    {
        var info = new ProcessStartInfo(Binary.Value!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (var argument in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", folder, "--save", string.Empty, "--appendonly", "no", "--protected-mode", "yes" })
        {
            info.ArgumentList.Add(argument);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start redis-server");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private async Task WaitUntilListeningAsync()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!await FreePort.AcceptsAsync(Port).ConfigureAwait(false))
        {
            if (process.HasExited || DateTime.UtcNow > deadline)
            {
                await DisposeAsync().ConfigureAwait(false);
                throw new InvalidOperationException("redis-server did not start listening on port " + Port);
            }

            await Task.Delay(20).ConfigureAwait(false);
        }
    }

    private async Task KillAsync()
    {
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync().ConfigureAwait(false);
        }
    }
}
