using Npgsql;

namespace Quillmoor.TestServers;

/// <summary>
/// A throwaway PostgreSQL for tests: initdb and pg_ctl into a temporary folder, listening on a
/// free loopback port with its socket in that folder, fsync off. PostgreSQL refuses to run as
/// root, so as root it runs as the postgres system user, which then owns the folder. Stopped
/// and deleted on dispose.
/// </summary>
public sealed class PostgresServer : IAsyncDisposable
{
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(90);
    private static readonly Lazy<string?> BinDirectory = new(FindBinDirectory);

    private readonly string folder;
    private int databases;

    private PostgresServer(string folder, int port)
    {
        this.folder = folder;
        Port = port;
    }

    /// <summary>Why no server can be started here, or null when one can.</summary>
    public static string? MissingReason =>
        BinDirectory.Value is null
            ? "PostgreSQL is not installed (no initdb and pg_ctl under /usr/lib/postgresql/*/bin or QUILLMOOR_PG_BIN)"
            : IsRoot && !File.Exists("/usr/sbin/runuser") && !File.Exists("/usr/bin/runuser")
                ? "running as root, and runuser is missing to start PostgreSQL as the postgres user"
                : null;

    public int Port { get; }

    private static bool IsRoot => Environment.UserName == "root";

    private string DataFolder => Path.Combine(folder, "data");

    public static async Task<PostgresServer> StartAsync()
    {
        if (MissingReason is { } reason)
        {
            throw new InvalidOperationException(reason);
        }

        // as root the server runs as postgres, which must reach the folder: /tmp is open to all,
        // and short enough for the socket path whatever TMPDIR says
        var folder = Path.Combine(IsRoot ? "/tmp" : Path.GetTempPath(), "qm-pg-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        try
        {
            if (IsRoot)
            {
                await ChildProcess.CheckedAsync("chown", ["postgres:postgres", folder], CommandTimeout).ConfigureAwait(false);
            }

            await AsPostgresAsync("initdb", ["-D", Path.Combine(folder, "data"), "-U", "postgres", "-A", "trust", "-E", "UTF8", "--locale=C", "--no-sync"]).ConfigureAwait(false);
            for (var attempt = 1; ; attempt++)
            {
                var server = new PostgresServer(folder, FreePort.Next());
                try
                {
                    await server.StartAgainAsync().ConfigureAwait(false);
                    return server;
                }
                catch (InvalidOperationException) when (attempt < 3)
                {
                    // another process took the port between the check and the start
                }
            }
        }
        catch
        {
            TryDelete(folder);
            throw;
        }
    }

    /// <summary>The connection string of the server's own postgres database, or of <paramref name="database"/>.</summary>
    public string ConnectionString(string database = "postgres") =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = "postgres", Database = database, Pooling = true, Timeout = 5 }.ToString();

    /// <summary>A new empty database, for one test's own store.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = "test_" + Interlocked.Increment(ref databases);
        await using (var connection = new NpgsqlConnection(ConnectionString()))
        {
            await connection.OpenAsync().ConfigureAwait(false);
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        return ConnectionString(name);
    }

    /// <summary>Stops the server (fast shutdown: open connections are cut), keeping its data.</summary>
    public Task StopAsync() => AsPostgresAsync("pg_ctl", ["-D", DataFolder, "-m", "fast", "-w", "-t", "60", "stop"]);

    /// <summary>Starts the server on its port and waits until it accepts connections.</summary>
    public Task StartAgainAsync() =>
        AsPostgresAsync("pg_ctl", [
            "-D", DataFolder, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60",
            "-o", $"-p {Port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300",
            "start",
        ]);

    public async ValueTask DisposeAsync()
    {
        try
        {
            await AsPostgresAsync("pg_ctl", ["-D", DataFolder, "-m", "immediate", "-w", "-t", "30", "stop"]).ConfigureAwait(false);
        }
        catch (InvalidOperationException)
        {
            // it was stopped already
        }

        NpgsqlConnection.ClearAllPools();
        TryDelete(folder);
    }

    private static Task AsPostgresAsync(string tool, IReadOnlyList<string> arguments)
    {
        var program = Path.Combine(BinDirectory.Value!, tool);
        return IsRoot
            ? ChildProcess.CheckedAsync("runuser", ["-u", "postgres", "--", program, .. arguments], CommandTimeout)
            : ChildProcess.CheckedAsync(program, arguments, CommandTimeout);
    }

    private static string? FindBinDirectory()
    {
        var candidates = new List<string>();
        if (Environment.GetEnvironmentVariable("QUILLMOOR_PG_BIN") is { Length: > 0 } configured)
        {
            candidates.Add(configured);
        }

        if (Directory.Exists("/usr/lib/postgresql"))
        {
            candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql")
                .OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var version) ? version : 0)
                .Select(d => Path.Combine(d, "bin")));
        }

        return candidates.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    private static void TryDelete(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
