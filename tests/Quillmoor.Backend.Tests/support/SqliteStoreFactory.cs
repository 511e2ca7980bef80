/*
 * Keeps one test's SQLite database in a temp folder that lives as long as the factory, so reopened
 * backends find the same file. Direct queries use a separate connection to it.
 */
using Microsoft.Data.Sqlite;

namespace Quillmoor.Backend.Tests;

/// <summary>A SQLite store in a fresh temp folder.</summary>
public sealed class SqliteStoreFactory : IStoreFactory
{
    private readonly TempFolder folder = new();

    public Task<BackendOptions> OptionsAsync() => Task.FromResult(new BackendOptions { DataDirectory = folder.Path });

    public async Task<object?> ScalarAsync(string sql, params (string Name, object Value)[] parameters)
    {
        // Without pooling, the file handle is released as soon as the query's connection is
        // disposed.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(folder.Path, BackendOptions.SqliteFileName)};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return await command.ExecuteScalarAsync();
    }

    public ValueTask DisposeAsync()
    {
        // Pooled connections may still hold the file open, which can stop the folder from being
        // deleted, so they go first.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
        return ValueTask.CompletedTask;
    }
}
