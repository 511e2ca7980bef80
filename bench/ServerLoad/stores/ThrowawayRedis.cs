/*
 * Runs a redis-server child process and hands it out only once it has answered a ping, so a caller
 * can connect to Endpoint at once. StartAsync is the way in, as the constructor is private. The
 * instance then owns the process and its temporary folder until DisposeAsync ends both.
 */
using System.Diagnostics;
using StackExchange.Redis;

namespace ServerLoad.Stores;

/// <summary>A redis-server of its own on a free loopback port, keeping nothing on disk; gone when disposed.</summary>
internal sealed class ThrowawayRedis : IAsyncDisposable
{
    private readonly Process process;
    private readonly string folder;

    private ThrowawayRedis(Process process, string folder, int port)
    {
        this.process = process;
        this.folder = folder;
        Endpoint = $"127.0.0.1:{port}";
    }

    /// <summary>host:port, as the server's --redis option takes it.</summary>
    public string Endpoint { get; }

    public static async Task<ThrowawayRedis> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("serverload-redis-").FullName;
        var port = FreePort.Next();
        var start = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", string.Empty, "--appendonly", "no", "--dir", folder })
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        // The lines are dropped, but the redirected pipes must be drained: a full one would block
        // the server's next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var redis = new ThrowawayRedis(process, folder, port);
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var probe = await ConnectionMultiplexer.ConnectAsync(redis.Endpoint).ConfigureAwait(false);
                await probe.GetDatabase().PingAsync().ConfigureAwait(false);
                return redis;
            }
            catch (RedisConnectionException) when (attempt < 50 && !process.HasExited)
            {
                await Task.Delay(100).ConfigureAwait(false);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill();
            // Kill only requests the end; the folder is the server's working directory, so it is
            // deleted after the exit.
            await process.WaitForExitAsync().ConfigureAwait(false);
        }

        process.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
