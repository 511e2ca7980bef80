using System.Globalization;
using Npgsql;
using Quillmoor.TestServers;

namespace ServerLoad.Stores;

/// <summary>
/// A PostgreSQL cluster of its own in a temp folder on a free loopback port, with the stock
/// settings (durable commits included); stopped and removed when disposed. PostgreSQL will not
/// run as root, so as root its tools run as the postgres system user, which owns the folder.
/// </summary>
internal sealed class ThrowawayPostgres : IAsyncDisposable
{
    private const string Binaries = "/usr/lib/postgresql/15/bin";
    private readonly string folder;
    private readonly string data;
    private readonly int port;

    private ThrowawayPostgres(string folder, int port)
    {
        this.folder = folder;
        this.port = port;
        data = Path.Combine(folder, "data");
        ConnectionString = $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres";
    }

    public string ConnectionString { get; }

    public static bool Installed => File.Exists(Path.Combine(Binaries, "initdb"));

    /// <summary>A started cluster; one that fails to start leaves no server running and no folder behind.</summary>
    public static async Task<ThrowawayPostgres> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("serverload-postgres-").FullName;
        var postgres = new ThrowawayPostgres(folder, FreePort.Next());
        try
        {
            if (Environment.UserName == "root")
            {
                await Command.RunAsync("chown", "postgres:postgres", folder).ConfigureAwait(false);
            }

            await postgres.AsOwnerAsync("initdb", "-D", postgres.data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync").ConfigureAwait(false);
            var settings = $"-p {postgres.port.ToString(CultureInfo.InvariantCulture)} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=200";
            await postgres.AsOwnerAsync("pg_ctl", "-D", postgres.data, "-o", settings, "-l", Path.Combine(folder, "postgres.log"), "-w", "start").ConfigureAwait(false);
            return postgres;
        }
        catch
        {
            await postgres.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>
    /// Takes the planner's statistics of every table away, as rows bulk copied in or restored
    /// from a dump stand until autovacuum measures them (a minute or more after the load), so
    /// the queries are planned on guesses meanwhile.
    /// </summary>
    public async Task ForgetPlannerStatisticsAsync()
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync().ConfigureAwait(false);
        await using var forget = new NpgsqlCommand(
            """
            DELETE FROM pg_statistic WHERE starelid IN (SELECT oid FROM pg_class WHERE relnamespace = 'public'::regnamespace AND relkind = 'r');
            UPDATE pg_class SET reltuples = -1 WHERE relnamespace = 'public'::regnamespace AND relkind = 'r';
            """,
            connection);
        await forget.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (File.Exists(Path.Combine(data, "postmaster.pid")))
            {
                await AsOwnerAsync("pg_ctl", "-D", data, "-m", "fast", "-w", "stop").ConfigureAwait(false);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private Task AsOwnerAsync(string tool, params string[] arguments)
    {
        var path = Path.Combine(Binaries, tool);
        return Environment.UserName == "root"
            ? Command.RunAsync("runuser", ["-u", "postgres", "--", path, .. arguments])
            : Command.RunAsync(path, arguments);
    }
}
