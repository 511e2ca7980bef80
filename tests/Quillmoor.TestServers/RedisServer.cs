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
    private Process? process;

    private RedisServer(string folder, int port)
    {
        this.folder = folder;
        Port = port;
    }

    /// <summary>Why no server can be started here, or null when one can.</summary>
    public static string? MissingReason => Binary.Value is null ? "redis-server is not installed" : null;

    public int Port { get; }

    /// <summary>host:port to connect to.</summary>
    public string Endpoint => "127.0.0.1:" + Port;

    public static Task<RedisServer> StartAsync() => StartAsync(FreePort.Next);

    /// <summary>Starts on the first of <paramref name="ports"/> that is still free when the server binds it.</summary>
    internal static async Task<RedisServer> StartAsync(Func<int> ports)
    {
        if (MissingReason is { } reason)
        {
            throw new InvalidOperationException(reason);
        }

        var folder = Path.Combine(Path.GetTempPath(), "qm-redis-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                var server = new RedisServer(folder, ports());
                try
                {
                    await server.LaunchAsync().ConfigureAwait(false);
                    return server;
                }
                catch (InvalidOperationException) when (attempt < 3)
                {
                    // another process took the port between the check and the start
                    server.process?.Dispose();
                }
            }
        }
        catch
        {
            TryDelete(folder);
            throw;
        }
    }

    /// <summary>Kills the server; with no persistence, everything it held is gone.</summary>
    public Task StopAsync() => KillAsync();

    /// <summary>Starts a new, empty server on the same port.</summary>
    public async Task StartAgainAsync()
    {
        await KillAsync().ConfigureAwait(false);
        process?.Dispose();
        await LaunchAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync().ConfigureAwait(false);
        process?.Dispose();
        TryDelete(folder);
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Starts redis-server and waits until it says it listens. A port that answers is not
    /// enough: it may be another process's, and this server then exits at once.
    /// </summary>
    private async Task LaunchAsync()
    {
        var info = new ProcessStartInfo(Binary.Value!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        foreach (var argument in new[] { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", folder, "--save", string.Empty, "--appendonly", "no", "--protected-mode", "yes" })
        {
            info.ArgumentList.Add(argument);
        }

        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var started = Process.Start(info) ?? throw new InvalidOperationException("Could not start redis-server");
        process = started;
        started.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.Contains("Ready to accept connections", StringComparison.Ordinal) == true)
            {
                listening.TrySetResult();
            }
        };
        started.ErrorDataReceived += (_, _) => { };
        started.EnableRaisingEvents = true;
        started.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("redis-server exited without listening on port " + Port));
        started.BeginOutputReadLine();
        started.BeginErrorReadLine();
        if (started.HasExited)
        {
            listening.TrySetException(new InvalidOperationException("redis-server exited without listening on port " + Port));
        }

        try
        {
            await listening.Task.WaitAsync(TimeSpan.FromSeconds(20)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            await KillAsync().ConfigureAwait(false);
            throw new InvalidOperationException("redis-server did not start listening on port " + Port);
        }
        catch (InvalidOperationException)
        {
            await KillAsync().ConfigureAwait(false);
            throw;
        }
    }

    private async Task KillAsync()
    {
        if (process is { HasExited: false })
        {
            process.Kill();
            await process.WaitForExitAsync().ConfigureAwait(false);
        }
    }
}
