using Microsoft.Extensions.Logging;

namespace Quillmoor.Backend.Sqlite;

/// <summary>The embedded store for a composition root: the SQLite file backend.db in the options' data folder.</summary>
public static class SqliteAdapter
{
    public static IBackendStore Store(BackendOptions options, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new SqliteStore(Path.Combine(options.DataDirectory, BackendOptions.SqliteFileName), logger);
    }
}
