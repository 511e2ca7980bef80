/*
 * Gives one test its own database on the shared PostgreSQL server. OptionsAsync creates it and has
 * to run before ScalarAsync, which connects with the string it stored.
 */
using Npgsql;

namespace Quillmoor.Backend.Tests;

/// <summary>A fresh database on the run's throwaway PostgreSQL.</summary>
public sealed class PostgresStoreFactory : IStoreFactory
{
    private readonly ServersFixture servers;
    private string? connectionString;

    public PostgresStoreFactory(ServersFixture servers)
    {
        this.servers = servers;
    }

    public async Task<BackendOptions> OptionsAsync()
    {
        // Created once and then remembered, so a test that reopens its backend finds the same
        // data.
        connectionString ??= await (await servers.PostgresAsync()).CreateDatabaseAsync();
        return new BackendOptions { PostgresConnectionString = connectionString };
    }

    public async Task<object?> ScalarAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return await command.ExecuteScalarAsync();
    }

    /// <summary>
    /// Nothing to release here: the server belongs to the fixture, which stops it.
    /// </summary>
    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
