/*
 * Keeps configuration documents as numbered rows in config_versions, while one row of counters
 * holds the number of the published version. Adding a version never publishes it; publishing only
 * moves that counter to a version that already exists. Both writes run through WriteAsync and
 * record a row in config_changes with the same transaction, so the history and the state it
 * describes are stored together. The single-version reads share one row mapper, and the published
 * number is read separately from the documents.
 */
using System.Data.Common;

namespace Quillmoor.Backend;

/// <summary>The configuration versions' SQL: versions are only added, and which one is published is a counter row.</summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// The row of this name has to exist beforehand: the statements here update or read it, and
    /// none of them inserts it. It also serves as the lock taken when versions are numbered.
    /// </summary>
    private const string PublishedCounter = "published_config";

    /// <summary>
    /// Stores the document under the next free number and returns that number with the values just
    /// written, without reading the row back. The published counter keeps its value, so the new
    /// version stays unpublished until PublishConfigAsync names it.
    /// </summary>
    public Task<ConfigVersion> AddConfigVersionAsync(string document, string actor, long now, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                // the counter row's lock orders the versions of instances that share the store
                await NonQueryAsync(connection, transaction, "UPDATE counters SET value = value WHERE name = @name", [("name", PublishedCounter)], cancellationToken).ConfigureAwait(false);
                // Relies on the lock taken just above: without it two writers could read the same
                // maximum and choose the same number. An empty table gives 0 + 1 = 1, and a
                // highest version of 4 gives 5, so numbering starts above 0, which
                // PublishConfigAsync takes to mean that nothing is published.
                var version = Convert.ToInt64(await ScalarAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) + 1 FROM config_versions", [], cancellationToken).ConfigureAwait(false));
                await NonQueryAsync(
                    connection,
                    transaction,
                    "INSERT INTO config_versions (version, document, created_by, created_at) VALUES (@v, @d, @by, @at)",
                    [("v", version), ("d", document), ("by", actor), ("at", now)],
                    cancellationToken).ConfigureAwait(false);
                // The previous version is null here because a creation replaces nothing; only a
                // publication has a version before it.
                await RecordConfigChangeAsync(connection, transaction, new ConfigChange("created", version, null, actor, now), cancellationToken).ConfigureAwait(false);
                return new ConfigVersion(version, document, actor, now);
            },
            cancellationToken);

    /// <summary>
    /// Gives null when no version has that number.
    /// </summary>
    public Task<ConfigVersion?> GetConfigVersionAsync(long version, CancellationToken cancellationToken) =>
        ReadAsync(connection => ReadConfigVersionAsync(connection, "SELECT version, document, created_by, created_at FROM config_versions WHERE version = @v", [("v", version)], cancellationToken), cancellationToken);

    /// <summary>
    /// Picks the highest number, which need not be the published one, and gives null while no
    /// version is stored.
    /// </summary>
    public Task<ConfigVersion?> LatestConfigVersionAsync(CancellationToken cancellationToken) =>
        ReadAsync(connection => ReadConfigVersionAsync(connection, "SELECT version, document, created_by, created_at FROM config_versions ORDER BY version DESC LIMIT 1", [], cancellationToken), cancellationToken);

    /// <summary>
    /// Answers only the number; the document takes a second call to GetConfigVersionAsync.
    /// PublishConfigAsync treats 0 as no published version, so callers have to expect it.
    /// </summary>
    public Task<long> PublishedConfigAsync(CancellationToken cancellationToken) =>
        ReadAsync(async connection => Convert.ToInt64(await ScalarAsync(connection, null, "SELECT value FROM counters WHERE name = @name", [("name", PublishedCounter)], cancellationToken).ConfigureAwait(false)), cancellationToken);

    /// <summary>
    /// Moves the published counter to any stored version, older ones included, so going back to an
    /// earlier version is the same call with another action word. The result is the number
    /// published before. Publishing 5 while 3 is published records version 5 with previous 3 and
    /// returns 3.
    /// </summary>
    public Task<long> PublishConfigAsync(long version, string action, string actor, long now, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                // Read before the update below, since afterwards the old number is gone and both
                // the history row and the result need it.
                var before = Convert.ToInt64(await ScalarAsync(connection, transaction, "SELECT value FROM counters WHERE name = @name", [("name", PublishedCounter)], cancellationToken).ConfigureAwait(false));
                // Checked before anything is written, so an unknown version leaves both the
                // counter and the history as they were.
                if (Convert.ToInt64(await ScalarAsync(connection, transaction, "SELECT COUNT(*) FROM config_versions WHERE version = @v", [("v", version)], cancellationToken).ConfigureAwait(false)) == 0)
                {
                    throw new BackendException(BackendErrorCode.NotFound, $"There is no configuration version {version}.");
                }

                await NonQueryAsync(connection, transaction, "UPDATE counters SET value = @v WHERE name = @name", [("v", version), ("name", PublishedCounter)], cancellationToken).ConfigureAwait(false);
                // A counter of 0 is stored as a NULL previous, so the history does not point at a
                // version 0 that was never numbered.
                await RecordConfigChangeAsync(connection, transaction, new ConfigChange(action, version, before == 0 ? null : before, actor, now), cancellationToken).ConfigureAwait(false);
                return before;
            },
            cancellationToken);

    /// <summary>
    /// Sorted by the row id rather than by the time column, so changes with the same timestamp
    /// still have a definite order, newest first. At most count rows come back.
    /// </summary>
    public Task<IReadOnlyList<ConfigChange>> ConfigHistoryAsync(int count, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<ConfigChange>>(
            connection => QueryAsync<IReadOnlyList<ConfigChange>>(
                connection,
                null,
                "SELECT action, version, previous, actor, at FROM config_changes ORDER BY id DESC LIMIT @n",
                [("n", count)],
                async reader =>
                {
                    var changes = new List<ConfigChange>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        changes.Add(new ConfigChange(reader.GetString(0), reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetInt64(2), reader.GetString(3), reader.GetInt64(4)));
                    }

                    return changes;
                },
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Takes the caller's connection and transaction so that the history row is kept or lost
    /// together with the change it describes.
    /// </summary>
    private static Task<int> RecordConfigChangeAsync(DbConnection connection, DbTransaction transaction, ConfigChange change, CancellationToken cancellationToken) =>
        NonQueryAsync(
            connection,
            transaction,
            "INSERT INTO config_changes (action, version, previous, actor, at) VALUES (@action, @v, @previous, @actor, @at)",
            [("action", change.Action), ("v", change.Version), ("previous", change.Previous), ("actor", change.Actor), ("at", change.At)],
            cancellationToken);

    /// <summary>
    /// Columns are read by position, so the SQL passed in has to select version, document,
    /// created_by and created_at in that order. Only the first row is read, and no row gives null.
    /// </summary>
    private static Task<ConfigVersion?> ReadConfigVersionAsync(DbConnection connection, string sql, IReadOnlyList<(string Name, object? Value)> parameters, CancellationToken cancellationToken) =>
        QueryAsync(
            connection,
            null,
            sql,
            parameters,
            async reader => await reader.ReadAsync(cancellationToken).ConfigureAwait(false)
                ? new ConfigVersion(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3))
                : null,
            cancellationToken);
}
