/*
 * Serves an operator console: its accounts, its audit log, player lookups, recent games,
 * statistics and bans. Reads run through ReadAsync with a connection alone, while changes run
 * through WriteAsync and pass its transaction to their statements. The queries build their results
 * by column position, so a select list and the reader code below it must change together. The
 * three queries on operators share ReadOperator and therefore the same five columns in the same
 * order.
 */
using System.Data.Common;

namespace Quillmoor.Backend;

/// <summary>The console's operators and audit log, the same SQL on SQLite and PostgreSQL.</summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// The row is identified by nameKey, not by name. If the key exists, role and password hash are
    /// replaced while id, name and created_at keep their old values, so a different spelling of the
    /// name with the same key does not rename the operator.
    /// </summary>
    public Task<StoredOperator> UpsertOperatorAsync(string name, string nameKey, OperatorRole role, string passwordHash, long now, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                await NonQueryAsync(
                    connection,
                    transaction,
                    """
                    INSERT INTO operators (name, name_key, role, password_hash, created_at) VALUES (@name, @key, @role, @hash, @now)
                    ON CONFLICT (name_key) DO UPDATE SET role = excluded.role, password_hash = excluded.password_hash
                    """,
                    [("name", name), ("key", nameKey), ("role", (int)role), ("hash", passwordHash), ("now", now)],
                    cancellationToken).ConfigureAwait(false);
                // Reads the row back because after an update the stored id, name and creation time
                // differ from the arguments. It uses the same transaction, so it sees the row just
                // written; finding none is treated as a failure.
                return await QueryAsync(
                    connection,
                    transaction,
                    "SELECT id, name, role, password_hash, created_at FROM operators WHERE name_key = @key",
                    [("key", nameKey)],
                    async reader => await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? ReadOperator(reader) : throw new BackendException(BackendErrorCode.ServiceUnavailable, "The operator was not kept."),
                    cancellationToken).ConfigureAwait(false);
            },
            cancellationToken);

    /// <summary>
    /// Compares the key exactly as passed, so the caller must derive it the same way as for
    /// UpsertOperatorAsync. An unknown key gives null, and the result includes the password hash.
    /// </summary>
    public Task<StoredOperator?> FindOperatorAsync(string nameKey, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync(
                connection,
                null,
                "SELECT id, name, role, password_hash, created_at FROM operators WHERE name_key = @key",
                [("key", nameKey)],
                async reader => await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? ReadOperator(reader) : null,
                cancellationToken),
            cancellationToken);

    public Task<IReadOnlyList<OperatorAccount>> ListOperatorsAsync(CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync<IReadOnlyList<OperatorAccount>>(
                connection,
                null,
                "SELECT id, name, role, password_hash, created_at FROM operators ORDER BY name_key",
                [],
                async reader =>
                {
                    var list = new List<OperatorAccount>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        var row = ReadOperator(reader);
                        // Copies everything but the password hash, which ReadOperator has to read
                        // but which must not leave with the list.
                        list.Add(new OperatorAccount(row.Id, row.Name, row.Role, row.CreatedAt));
                    }

                    return list;
                },
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// The entry's own id is not sent; ReadAuditAsync later returns the one the table holds. Before
    /// and after may be null, which the reader there allows for.
    /// </summary>
    public Task AppendAuditAsync(AuditEntry entry, CancellationToken cancellationToken) =>
        WriteAsync(
            (connection, transaction) => NonQueryAsync(
                connection,
                transaction,
                "INSERT INTO audit_log (at, operator, action, target, before_state, after_state) VALUES (@at, @operator, @action, @target, @before, @after)",
                [("at", entry.At), ("operator", entry.Operator), ("action", entry.Action), ("target", entry.Target), ("before", entry.Before), ("after", entry.After)],
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Pages backwards by id: pass null for the newest entries, then the lowest id received to get
    /// the next page. With ids 1 to 5 and a count of 2, null gives 5 and 4, and 4 then gives 3 and
    /// 2. Entries appended meanwhile with higher ids do not shift the later pages, as an offset
    /// would.
    /// </summary>
    public Task<IReadOnlyList<AuditEntry>> ReadAuditAsync(long? beforeId, int count, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync<IReadOnlyList<AuditEntry>>(
                connection,
                null,
                "SELECT id, at, operator, action, target, before_state, after_state FROM audit_log WHERE id < @before ORDER BY id DESC LIMIT @count",
                [("before", beforeId ?? long.MaxValue), ("count", count)],
                async reader =>
                {
                    var list = new List<AuditEntry>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        list.Add(new AuditEntry(
                            reader.GetInt64(0),
                            reader.GetInt64(1),
                            reader.GetString(2),
                            reader.GetString(3),
                            reader.GetString(4),
                            reader.IsDBNull(5) ? null : reader.GetString(5),
                            reader.IsDBNull(6) ? null : reader.GetString(6)));
                    }

                    return list;
                },
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// A player matches by exact id, or by a username or display name whose key starts with the
    /// prefix. The three tests are joined by OR on one table, so a player who meets several still
    /// appears once. Results come in id order, not by closeness of match, and count cuts off the
    /// higher ids.
    /// </summary>
    public Task<IReadOnlyList<PlayerMatch>> SearchPlayersAsync(long? id, string prefix, int count, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync<IReadOnlyList<PlayerMatch>>(
                connection,
                null,
                """
                SELECT id, username, display_name, created_at FROM players
                WHERE id = @id OR (username_key >= @prefix AND username_key < @end) OR (display_name_key >= @prefix AND display_name_key < @end)
                ORDER BY id LIMIT @count
                """,
                [("id", id ?? -1), ("prefix", InputRules.NameKey(prefix)), ("end", InputRules.NameKey(prefix) + "\uffff"), ("count", count)],
                async reader =>
                {
                    var list = new List<PlayerMatch>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        list.Add(new PlayerMatch(reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetInt64(3)));
                    }

                    return list;
                },
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Returns up to count games, latest issue time first. The finished, refused and ranked columns
    /// are integers, where any value but 0 reads as true; the refusal text may be null.
    /// </summary>
    public Task<IReadOnlyList<GameSummary>> RecentGamesAsync(long playerId, int count, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync<IReadOnlyList<GameSummary>>(
                connection,
                null,
                "SELECT id, issued_at, score, level, drops, input_count, finished, refused, refusal, ranked FROM games WHERE player_id = @player ORDER BY issued_at DESC LIMIT @count",
                [("player", playerId), ("count", count)],
                async reader =>
                {
                    var list = new List<GameSummary>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        list.Add(new GameSummary(
                            reader.GetString(0),
                            reader.GetInt64(1),
                            reader.GetDouble(2),
                            reader.GetInt32(3),
                            reader.GetInt32(4),
                            reader.GetInt32(5),
                            reader.GetInt32(6) != 0,
                            reader.GetInt32(7) != 0,
                            reader.IsDBNull(8) ? null : reader.GetString(8),
                            reader.GetInt32(9) != 0));
                    }

                    return list;
                },
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// One method both sets and lifts a ban: a null reason deletes the row, any other text, even an
    /// empty one, stores it. Lifting returns whether there was a ban to remove, so it gives false
    /// for a player who had none. Setting again overwrites reason, author and time, and so keeps no
    /// trace of the earlier ban here.
    /// </summary>
    public Task<bool> SetBanAsync(long playerId, string? reason, string bannedBy, long now, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) => reason is null
                ? await NonQueryAsync(connection, transaction, "DELETE FROM bans WHERE player_id = @player", [("player", playerId)], cancellationToken).ConfigureAwait(false) > 0
                : await NonQueryAsync(
                    connection,
                    transaction,
                    """
                    INSERT INTO bans (player_id, reason, banned_by, banned_at) VALUES (@player, @reason, @by, @now)
                    ON CONFLICT (player_id) DO UPDATE SET reason = excluded.reason, banned_by = excluded.banned_by, banned_at = excluded.banned_at
                    """,
                    [("player", playerId), ("reason", reason), ("by", bannedBy), ("now", now)],
                    cancellationToken).ConfigureAwait(false) > 0,
            cancellationToken);

    /// <summary>
    /// Loads the whole table into memory, keyed by player id with the reason as value; a player
    /// without an entry has no ban. SetBanAsync conflicts on player_id, so a player has one row.
    /// </summary>
    public Task<IReadOnlyDictionary<long, string>> LoadBansAsync(CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync<IReadOnlyDictionary<long, string>>(
                connection,
                null,
                "SELECT player_id, reason FROM bans",
                [],
                async reader =>
                {
                    var bans = new Dictionary<long, string>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        bans[reader.GetInt64(0)] = reader.GetString(1);
                    }

                    return bans;
                },
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Null means the player has no row for that statistic, which differs from a row whose value is
    /// 0. The cast on null gives the conditional expression its nullable type.
    /// </summary>
    public Task<RankRow?> FindStatisticAsync(long playerId, string statistic, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync(
                connection,
                null,
                "SELECT player_id, value, reached_seq FROM player_statistics WHERE player_id = @player AND statistic = @statistic",
                [("player", playerId), ("statistic", statistic)],
                async reader => await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? new RankRow(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2)) : (RankRow?)null,
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Expects id, name, role, password_hash and created_at in that order, on a reader already
    /// moved to a row. It does not advance the reader, so callers decide between one row and a
    /// loop.
    /// </summary>
    private static StoredOperator ReadOperator(DbDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), (OperatorRole)reader.GetInt32(2), reader.GetString(3), reader.GetInt64(4));
}
