using Microsoft.Extensions.Logging;

namespace Quillmoor.Backend.Postgres;

/// <summary>The store at scale for a composition root: PostgreSQL at the options' connection string.</summary>
public static class PostgresAdapter
{
    public static IBackendStore Store(BackendOptions options, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        var connectionString = options.PostgresConnectionString ?? throw new BackendException(BackendErrorCode.InvalidParams, "No PostgreSQL connection string is set.");
        return new PostgresStore(connectionString, logger);
    }
}
