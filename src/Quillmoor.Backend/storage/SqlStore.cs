/*
 * Implements the store's operations once for both databases, leaving to subclasses the opening of
 * connections, the reading of provider errors and the points where the dialects differ. Operations
 * give a delegate to ReadAsync, which runs it on a connection without a transaction, or to
 * WriteAsync, which commits it as one; inside, the SQL goes through small helpers built on
 * Command. MigrateAsync has to finish before anything that uses the tables, since it creates them.
 * SubmitBestAsync is the most involved path: it draws order numbers, checks proof, writes a batch
 * and marks ranked games in one transaction.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Quillmoor.Backend;

/// <summary>
/// The store's SQL, shared by SQLite and PostgreSQL: both take @name parameters, ON CONFLICT
/// and RETURNING. Every statement is parameterised; no outside text is ever part of SQL.
/// </summary>
public abstract partial class SqlStore : IBackendStore
{
    /// <summary>
    /// Counted in calls of InsertTokensAsync, not in tokens; the tokens that CreatePlayerAsync
    /// writes do not advance the count.
    /// </summary>
    private const int ExpiredTokenSweepEvery = 256;

    private readonly ILogger logger;
    /// <summary>
    /// Changed through Interlocked because concurrent calls share it. It starts at zero with each
    /// instance, so several servers on one store sweep independently of one another.
    /// </summary>
    private int tokenInserts;

    protected SqlStore(ILogger logger)
    {
        this.logger = logger;
    }

    /// <summary>
    /// Names the store in the warning that Unavailable logs.
    /// </summary>
    public abstract string Kind { get; }

    /// <summary>Where the store tells what it did of its own accord.</summary>
    protected ILogger Logger => logger;

    /// <summary>The dialect's self-numbering primary key column.</summary>
    protected abstract string IdentityColumn { get; }

    /// <summary>The dialect's column of bytes.</summary>
    protected virtual string BlobColumn => "BLOB";

    /// <summary>What follows the raw events' table to split it into partitions by day; nothing where there are none.</summary>
    protected virtual string PartitionedByDay => string.Empty;

    /// <summary>
    /// Brings the schema up to the version this server knows. The preparation runs outside the
    /// transaction because SQLite cannot switch its journal mode inside one. Steps and their
    /// version rows then commit together, so a failing step leaves the schema at the version it
    /// had. AfterMigrationAsync runs after the commit and so finds the finished schema.
    /// </summary>
    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await PrepareAsync(cancellationToken).ConfigureAwait(false);
        await WriteAsync(
            async (connection, transaction) =>
            {
                // Where a subclass takes a lock here, it must be held before the version is read:
                // an instance that had to wait then reads what the other one committed and repeats
                // none of its steps.
                await LockForMigrationAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
                await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancellationToken).ConfigureAwait(false);
                // The table keeps a row for each step applied, so the highest is the current
                // version, and an empty table counts as version 0.
                var current = Convert.ToInt32(await ScalarAsync(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version", [], cancellationToken).ConfigureAwait(false) ?? 0);
                // A server that knows fewer steps than the store has been through stops here,
                // before it changes anything.
                if (current > Migrations.Steps.Count)
                {
                    throw new BackendException(BackendErrorCode.Unknown, $"The store's schema is version {current}, newer than this server's {Migrations.Steps.Count}: run the newer server.");
                }

                // The version is both the number of steps applied and the index of the next one:
                // at version 3 with 5 steps, Steps[3] and Steps[4] run and record 4 and 5. New
                // steps therefore belong at the end of the list; one put in earlier would shift
                // the later ones, and stores already past that point would not run it.
                for (var step = current; step < Migrations.Steps.Count; step++)
                {
                    // The steps are written once for both databases, and the three placeholders
                    // take the dialect's own text. They are replaced in the string because a
                    // column type or a partition clause cannot be a parameter.
                    await ExecuteAsync(connection, transaction, Migrations.Steps[step].Replace("{ID}", IdentityColumn, StringComparison.Ordinal).Replace("{BLOB}", BlobColumn, StringComparison.Ordinal).Replace("{BY_DAY}", PartitionedByDay, StringComparison.Ordinal), cancellationToken).ConfigureAwait(false);
                    await NonQueryAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", [("v", step + 1)], cancellationToken).ConfigureAwait(false);
                    logger.LogInformation("Store schema migrated to version {Version}", step + 1);
                }

                return 0;
            },
            cancellationToken).ConfigureAwait(false);
        await AfterMigrationAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Goes through ReadAsync, so an unreachable store shows as the same ServiceUnavailable failure
    /// that other calls give.
    /// </summary>
    public Task PingAsync(CancellationToken cancellationToken) =>
        ReadAsync(async connection => await ScalarAsync(connection, null, "SELECT 1", [], cancellationToken).ConfigureAwait(false), cancellationToken);

    public Task<long> CountPlayersAsync(CancellationToken cancellationToken) =>
        ReadAsync(async connection => Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM players", [], cancellationToken).ConfigureAwait(false)), cancellationToken);

    /// <summary>
    /// Writes the player and its first tokens in one transaction, so a failing token insert leaves
    /// no player behind. Whether the names are free is left to the unique indexes, which hold even
    /// when two calls race, and their violation is turned into an error the caller can show.
    /// </summary>
    public async Task<long> CreatePlayerAsync(NewPlayer player, IReadOnlyList<NewToken> tokens, CancellationToken cancellationToken)
    {
        try
        {
            return await WriteAsync(
                async (connection, transaction) =>
                {
                    // RETURNING gives the new id from the INSERT itself, and the tokens below need
                    // it as their owner. A player without a display name gets a null key; unique
                    // indexes in both databases let many nulls stand side by side, so such players
                    // do not collide.
                    var id = Convert.ToInt64(await ScalarAsync(
                        connection,
                        transaction,
                        """
                        INSERT INTO players (username, username_key, email_key, password_hash, display_name, display_name_key, social_user_id, created_at)
                        VALUES (@username, @usernameKey, @emailKey, @hash, @displayName, @displayNameKey, @social, @createdAt) RETURNING id
                        """,
                        [("username", player.Username), ("usernameKey", player.UsernameKey), ("emailKey", player.EmailKey), ("hash", player.PasswordHash), ("displayName", player.DisplayName), ("displayNameKey", (player.DisplayName is { } shown ? InputRules.NameKey(shown) : null)), ("social", player.SocialUserId), ("createdAt", player.CreatedAt)],
                        cancellationToken).ConfigureAwait(false));
                    foreach (var token in tokens)
                    {
                        await InsertTokenAsync(connection, transaction, new StoredToken(token.TokenHash, token.Kind, id, token.ExpiresAt, token.Chain), cancellationToken).ConfigureAwait(false);
                    }

                    return id;
                },
                cancellationToken).ConfigureAwait(false);
        }
        catch (DbException e) when (UniqueViolation(e) is { } constraint)
        {
            // The name of the broken index tells which value was taken. A part of the name is
            // looked for, so UniqueViolation may return a longer one; a name that matches neither
            // test gives the user name error.
            throw constraint.Contains("email_key", StringComparison.Ordinal)
                ? new BackendException(BackendErrorCode.EmailAddressNotAvailable, "That e-mail address is already in use.")
                : constraint.Contains("social_user_id", StringComparison.Ordinal)
                    ? new BackendException(BackendErrorCode.UsernameNotAvailable, "That social account already has a player.")
                    : new BackendException(BackendErrorCode.UsernameNotAvailable, "That user name is taken.");
        }
    }

    /// <summary>
    /// A player without a password hash is reported like an unknown name, since there is nothing to
    /// check a password against. The null test has to follow ReadAsync, which puts the reader on
    /// the row.
    /// </summary>
    public Task<PlayerCredentials?> FindPlayerByUsernameAsync(string usernameKey, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync(
                connection,
                null,
                "SELECT id, password_hash FROM players WHERE username_key = @key",
                [("key", usernameKey)],
                async reader => await reader.ReadAsync(cancellationToken).ConfigureAwait(false) && !reader.IsDBNull(1)
                    ? new PlayerCredentials(reader.GetInt64(0), reader.GetString(1))
                    : null,
                cancellationToken),
            cancellationToken);

    public Task<long?> FindPlayerBySocialUserAsync(long socialUserId, CancellationToken cancellationToken) =>
        ReadAsync(
            async connection =>
            {
                var id = await ScalarAsync(connection, null, "SELECT id FROM players WHERE social_user_id = @social", [("social", socialUserId)], cancellationToken).ConfigureAwait(false);
                return id is null or DBNull ? (long?)null : Convert.ToInt64(id);
            },
            cancellationToken);

    /// <summary>
    /// Derives the key by the same rule as CreatePlayerAsync, so names set either way meet in the
    /// same unique index.
    /// </summary>
    public Task<bool> SetDisplayNameAsync(long playerId, string displayName, CancellationToken cancellationToken) =>
        SetDisplayNameAsync(playerId, displayName, InputRules.NameKey(displayName), cancellationToken);

    /// <summary>
    /// The username condition keeps a password from being stored for a player who has no user name
    /// to sign in with. For such a player, as for an unknown id, no row changes and the result is
    /// false.
    /// </summary>
    public Task<bool> SetPasswordHashAsync(long playerId, string passwordHash, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) => await NonQueryAsync(connection, transaction, "UPDATE players SET password_hash = @hash WHERE id = @id AND username IS NOT NULL", [("hash", passwordHash), ("id", playerId)], cancellationToken).ConfigureAwait(false) == 1,
            cancellationToken);

    /// <summary>The ids as the parameters of an IN list: the list's text and its parameters, the ids never in the text.</summary>
    private static (string List, (string, object?)[] Parameters) IdList(IReadOnlyCollection<long> ids)
    {
        var parameters = ids.Select((id, k) => ("i" + k, (object?)id)).ToArray();
        return (string.Join(", ", parameters.Select(p => "@" + p.Item1)), parameters);
    }

    /// <summary>
    /// The LEFT JOIN keeps players without a social user, whose social name is then null. An id
    /// that has no player is missing from the result, so callers have to look it up rather than
    /// count on it.
    /// </summary>
    public Task<IReadOnlyDictionary<long, StoredProfile>> GetProfilesAsync(IReadOnlyCollection<long> playerIds, CancellationToken cancellationToken) =>
        ReadByIdsAsync(
            playerIds,
            "SELECT p.id, p.username, p.display_name, s.name FROM players p LEFT JOIN social_users s ON s.id = p.social_user_id WHERE p.id IN",
            reader => new StoredProfile(reader.GetInt64(0), NullableString(reader, 1), NullableString(reader, 2), NullableString(reader, 3)),
            cancellationToken);

    /// <summary>
    /// One row a found id, read by <paramref name="read"/> from a query that ends in the ids' list
    /// (<paramref name="sqlBeforeList"/> " (@i0, @i1, ...)") and gives the id first.
    /// </summary>
    private Task<IReadOnlyDictionary<long, T>> ReadByIdsAsync<T>(IReadOnlyCollection<long> ids, string sqlBeforeList, Func<DbDataReader, T> read, CancellationToken cancellationToken)
    {
        // PostgreSQL rejects an empty IN list, so no ids means no query and not even a connection.
        if (ids.Count == 0)
        {
            return Task.FromResult<IReadOnlyDictionary<long, T>>(new Dictionary<long, T>());
        }

        return ReadAsync<IReadOnlyDictionary<long, T>>(
            connection =>
            {
                var (list, parameters) = IdList(ids);
                return QueryAsync<IReadOnlyDictionary<long, T>>(
                    connection,
                    null,
                    sqlBeforeList + " (" + list + ")",
                    parameters,
                    async reader =>
                    {
                        var rows = new Dictionary<long, T>(ids.Count);
                        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                        {
                            // The delegate gets the reader standing on the current row and must
                            // not advance it, or rows would be skipped.
                            rows[reader.GetInt64(0)] = read(reader);
                        }

                        return rows;
                    },
                    cancellationToken);
            },
            cancellationToken);
    }

    /// <summary>
    /// The tokens are stored in one transaction: if one insert fails, none of them is kept.
    /// </summary>
    public Task InsertTokensAsync(IReadOnlyList<StoredToken> tokens, long now, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                foreach (var token in tokens)
                {
                    await InsertTokenAsync(connection, transaction, token, cancellationToken).ConfigureAwait(false);
                }

                // The comparison is strict, so a token that expires at this very moment stays
                // until a later sweep. A used refresh token is not swept before it expires, which
                // is what lets UseRefreshTokenAsync recognise it when it comes again.
                if (Interlocked.Increment(ref tokenInserts) % ExpiredTokenSweepEvery == 0)
                {
                    // tokens are only ever looked up by hash, so expired ones are swept now and then
                    await NonQueryAsync(connection, transaction, "DELETE FROM tokens WHERE expires_at < @now", [("now", now)], cancellationToken).ConfigureAwait(false);
                }

                return 0;
            },
            cancellationToken);

    /// <summary>
    /// Leaves the token in place and does not look at its expiry; expires_at comes back for the
    /// caller to compare. The kind is part of the lookup, so the hash of a session finds nothing
    /// when asked for as another kind.
    /// </summary>
    public Task<StoredToken?> FindTokenAsync(string tokenHash, TokenKind kind, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync(
                connection,
                null,
                "SELECT owner_id, expires_at FROM tokens WHERE token_hash = @hash AND kind = @kind",
                [("hash", tokenHash), ("kind", (int)kind)],
                reader => ReadTokenAsync(reader, tokenHash, kind, cancellationToken),
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Finds and removes in one statement, so a token can be taken once: of two calls at the same
    /// moment one gets it and the other gets null. An expired token is removed and returned in the
    /// same way, with its expires_at.
    /// </summary>
    public Task<StoredToken?> TakeTokenAsync(string tokenHash, TokenKind kind, CancellationToken cancellationToken) =>
        WriteAsync(
            (connection, transaction) => QueryAsync(
                connection,
                transaction,
                "DELETE FROM tokens WHERE token_hash = @hash AND kind = @kind RETURNING owner_id, expires_at",
                [("hash", tokenHash), ("kind", (int)kind)],
                reader => ReadTokenAsync(reader, tokenHash, kind, cancellationToken),
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Writes a batch of values and gives one outcome for each write, in the order given. Say first
    /// is 101 and writes 0 to 3 are player A with 5, A with 8, B with 3 and A with 8. Writes 1 and
    /// 2 are chosen and stored under 102 and 103, if they beat what is there. Write 1 is then A's
    /// improvement, while writes 0 and 3 report 8 and 102 without one.
    /// </summary>
    public virtual Task<IReadOnlyList<SubmitOutcome>> SubmitBestAsync(IReadOnlyList<SubmitWrite> writes, long now, CancellationToken cancellationToken) =>
        WriteAsync<IReadOnlyList<SubmitOutcome>>(
            async (connection, transaction) =>
            {
                // one counter row hands out the order of reaching; its row lock also orders
                // instances that share the store, so "first to reach" is the commit order
                var first = await TakeSequencesAsync(connection, transaction, writes.Count, cancellationToken).ConfigureAwait(false);

                // a write that asks for a verified game is checked against the games as this
                // transaction sees them, so the check and the write are one step of the batch
                var proven = await ProvenBestsAsync(connection, transaction, writes, cancellationToken).ConfigureAwait(false);
                var unproven = new bool[writes.Count];
                for (var k = 0; k < writes.Count; k++)
                {
                    // True when a write asks for proof and lacks it. With ProvenUpTo 12, a best
                    // verified value of 11 fails and 12 passes. A player without a verified game
                    // fails whatever the number, and a null ProvenUpTo asks for nothing.
                    unproven[k] = writes[k].ProvenUpTo is { } upTo && (!proven.TryGetValue(writes[k].PlayerId, out var reached) || upTo > reached);
                }

                var best = BestOfBatch(writes, unproven);
                // Sorting the indexes puts the rows in the batch's order, which the values of a
                // dictionary do not promise.
                var chosen = best.Values.Order().ToList();
                var parameters = new List<(string Name, object? Value)>(1 + (chosen.Count * 4)) { ("now", now) };
                var rows = new List<string>(chosen.Count);
                foreach (var k in chosen)
                {
                    // The parameter count doubles as a unique suffix: now is the first entry, so
                    // the rows get 1, 5, 9 and so on. The number stored is first + k, with k the
                    // place in the whole batch, so writes that lost or lacked proof leave gaps but
                    // the order of the batch holds.
                    var n = parameters.Count;
                    parameters.AddRange([("p" + n, writes[k].PlayerId), ("s" + n, writes[k].Statistic), ("v" + n, writes[k].Value), ("q" + n, first + k)]);
                    rows.Add($"(@p{n}, @s{n}, @v{n}, @q{n})");
                }

                // RETURNING lists just the rows that were inserted or raised. A key missing here
                // either did not beat the stored value or belongs to no player.
                var kept = new Dictionary<(long, string), (int Value, long Sequence)>(chosen.Count);
                // An empty batch, or one in which no write passed the proof check, has no rows,
                // and VALUES with nothing after it is not valid SQL.
                if (rows.Count > 0)
                {
                    // The EXISTS test drops rows of unknown players, so one of them does not fail
                    // the whole batch. The strict comparison leaves an equal stored value alone,
                    // with the earlier number under which it was first reached. The names column1
                    // to column4 are what both databases call the columns of a bare VALUES list.
                    await using var upsert = Command(
                        connection,
                        transaction,
                        $"""
                        INSERT INTO player_statistics (player_id, statistic, value, reached_seq, updated_at)
                        SELECT v.column1, v.column2, v.column3, v.column4, @now FROM (VALUES {string.Join(", ", rows)}) AS v
                        WHERE EXISTS (SELECT 1 FROM players WHERE id = v.column1)
                        ON CONFLICT (player_id, statistic) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq, updated_at = excluded.updated_at
                        WHERE excluded.value > player_statistics.value
                        RETURNING player_id, statistic, value, reached_seq
                        """,
                        parameters);
                    // Command and reader are disposed at the end of this block. That has to happen
                    // before the queries below, which use the same connection, because
                    // PostgreSQL's driver allows one open reader on it at a time.
                    await using var reader = await upsert.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        kept[(reader.GetInt64(0), reader.GetString(1))] = (reader.GetInt32(2), reader.GetInt64(3));
                    }
                }

                var outcomes = new SubmitOutcome[writes.Count];
                // Several writes can share a player and statistic, so the value read for the first
                // of them serves the others without another query.
                var unchanged = new Dictionary<(long, string), SubmitOutcome>();
                for (var k = 0; k < writes.Count; k++)
                {
                    var key = (writes[k].PlayerId, writes[k].Statistic);
                    if (unproven[k])
                    {
                        // Reports the player's best verified value, or 0 without one, and not the
                        // stored statistic. The sequence is 0 because this write stored nothing.
                        outcomes[k] = new SubmitOutcome(proven.GetValueOrDefault(writes[k].PlayerId), 0, Improved: false, Unproven: true);
                    }
                    else if (kept.TryGetValue(key, out var row))
                    {
                        // Writes of the same key all report the row as stored, but just the one
                        // whose value was written counts as the improvement.
                        outcomes[k] = new SubmitOutcome(row.Value, row.Sequence, Improved: best[key] == k);
                    }
                    else
                    {
                        // beaten by a value already stored (another instance's), or no such player
                        if (!unchanged.TryGetValue(key, out var outcome))
                        {
                            unchanged[key] = outcome = await KeptValueAsync(connection, transaction, writes[k], cancellationToken).ConfigureAwait(false);
                        }

                        outcomes[k] = outcome;
                    }
                }

                // Improved is true for at most one write of a player's statistic, so a game that
                // lost within the batch is not marked. The marks are set in the same transaction
                // as the values, so a ranked game and the value it stands for commit together.
                for (var k = 0; k < writes.Count; k++)
                {
                    if (outcomes[k].Improved && writes[k].RankedGame is { } game)
                    {
                        // If g7 is the ranked game and g9 takes its place, one UPDATE touches both
                        // rows and sets g9 to 1 and g7 to 0, so the player is not left with two
                        // marks or none in between.
                        await MarkRankedAsync(connection, transaction, writes[k].PlayerId, game, cancellationToken).ConfigureAwait(false);
                    }
                }

                return outcomes;
            },
            cancellationToken);

    /// <summary>
    /// An unknown player and one without statistics look the same here: both give an empty list.
    /// </summary>
    public Task<IReadOnlyList<StatisticValue>> GetStatisticsAsync(long playerId, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<StatisticValue>>(
            connection => QueryAsync<IReadOnlyList<StatisticValue>>(
                connection,
                null,
                "SELECT statistic, value FROM player_statistics WHERE player_id = @player ORDER BY statistic",
                [("player", playerId)],
                async reader =>
                {
                    var values = new List<StatisticValue>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        values.Add(new StatisticValue(reader.GetString(0), reader.GetInt32(1)));
                    }

                    return values;
                },
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Rows come back in no set order and without banned players, so the caller has to sort them by
    /// value and reached_seq itself if it needs a ranking.
    /// </summary>
    public Task<IReadOnlyList<RankRow>> LoadRanksAsync(string statistic, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<RankRow>>(
            async connection =>
            {
                // The count includes banned players and shares no transaction with the query after
                // it, so it is an estimate. Too high leaves some room unused; too low lets the
                // list grow as it normally would.
                var expected = Convert.ToInt32(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM player_statistics WHERE statistic = @statistic", [("statistic", statistic)], cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture);
                return await QueryAsync<IReadOnlyList<RankRow>>(
                    connection,
                    null,
                    "SELECT player_id, value, reached_seq FROM player_statistics WHERE statistic = @statistic AND player_id NOT IN (SELECT player_id FROM bans)",
                    [("statistic", statistic)],
                    async reader =>
                    {
                        // sized once from a count, so a million rows are not copied through every doubling
                        var rows = new List<RankRow>(expected);
                        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                        {
                            rows.Add(new RankRow(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2)));
                        }

                        return rows;
                    },
                    cancellationToken).ConfigureAwait(false);
            },
            cancellationToken);

    public Task WriteEventAsync(long playerId, string eventName, string bodyJson, long createdAt, CancellationToken cancellationToken) =>
        WriteAsync(
            (connection, transaction) => NonQueryAsync(
                connection,
                transaction,
                "INSERT INTO player_events (player_id, name, body, created_at) VALUES (@player, @name, @body, @createdAt)",
                [("player", playerId), ("name", eventName), ("body", bodyJson), ("createdAt", createdAt)],
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Objects that are not in the list keep their data. Each one is its own statement, so a name
    /// given twice causes no conflict and the later one wins; if one fails, none of the list is
    /// stored.
    /// </summary>
    public Task SetObjectsAsync(long playerId, IReadOnlyList<EntityObject> objects, long updatedAt, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                foreach (var entityObject in objects)
                {
                    await NonQueryAsync(
                        connection,
                        transaction,
                        """
                        INSERT INTO entity_objects (player_id, name, data, updated_at) VALUES (@player, @name, @data, @updatedAt)
                        ON CONFLICT (player_id, name) DO UPDATE SET data = excluded.data, updated_at = excluded.updated_at
                        """,
                        [("player", playerId), ("name", entityObject.ObjectName), ("data", entityObject.DataObject), ("updatedAt", updatedAt)],
                        cancellationToken).ConfigureAwait(false);
                }

                return 0;
            },
            cancellationToken);

    public Task<IReadOnlyList<EntityObject>> GetObjectsAsync(long playerId, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<EntityObject>>(
            connection => QueryAsync<IReadOnlyList<EntityObject>>(
                connection,
                null,
                "SELECT name, data FROM entity_objects WHERE player_id = @player ORDER BY name",
                [("player", playerId)],
                async reader =>
                {
                    var objects = new List<EntityObject>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        objects.Add(new EntityObject(reader.GetString(0), reader.GetString(1)));
                    }

                    return objects;
                },
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Tries at most eight times. Each attempt is a transaction of its own, because a failed insert
    /// leaves a PostgreSQL transaction unable to go on, and it draws its public id inside the
    /// delegate, so a repeat does not send the same id again.
    /// </summary>
    public async Task<long> CreateSocialUserAsync(string name, string nameKey, string passwordHash, long createdAt, CancellationToken cancellationToken)
    {
        // the id shown outside is drawn at random, so one user's id tells nothing of the others';
        // a draw that meets a taken one (one in hundreds of millions per user) is drawn again
        for (var draw = 1; ; draw++)
        {
            try
            {
                return await WriteAsync(
                    async (connection, transaction) => Convert.ToInt64(await ScalarAsync(
                        connection,
                        transaction,
                        "INSERT INTO social_users (name, name_key, password_hash, created_at, public_id) VALUES (@name, @key, @hash, @createdAt, @public) RETURNING id",
                        [("name", name), ("key", nameKey), ("hash", passwordHash), ("createdAt", createdAt), ("public", PlayerIds.NewSocialPublicId())],
                        cancellationToken).ConfigureAwait(false)),
                    cancellationToken).ConfigureAwait(false);
            }
            catch (DbException e) when (UniqueViolation(e) is { } constraint && constraint.Contains("public_id", StringComparison.Ordinal) && draw < 8)
            {
            }
            catch (DbException e) when (UniqueViolation(e) is not null)
            {
                // A name that is taken lands here on the first attempt, since no other draw of the
                // id could free it.
                throw new BackendException(BackendErrorCode.UsernameNotAvailable, "That social account name is taken.");
            }
        }
    }

    public Task<SocialCredentials?> FindSocialUserByNameAsync(string nameKey, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync(
                connection,
                null,
                "SELECT id, name, password_hash FROM social_users WHERE name_key = @key",
                [("key", nameKey)],
                async reader => await reader.ReadAsync(cancellationToken).ConfigureAwait(false)
                    ? new SocialCredentials(reader.GetInt64(0), reader.GetString(1), reader.GetString(2))
                    : null,
                cancellationToken),
            cancellationToken);

    public Task<string?> GetSocialUserNameAsync(long userId, CancellationToken cancellationToken) =>
        ReadAsync(
            async connection => await ScalarAsync(connection, null, "SELECT name FROM social_users WHERE id = @id", [("id", userId)], cancellationToken).ConfigureAwait(false) as string,
            cancellationToken);

    public abstract Task<int> SeedAsync(SeedRequest request, long createdAt, CancellationToken cancellationToken);

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Must give an open connection that the caller then owns: ReadAsync and WriteAsync use it at
    /// once and dispose it when the work is done or has failed.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken);

    /// <summary>Whether the failure means the store cannot be reached now (rather than a bad request).</summary>
    protected abstract bool IsUnavailable(Exception exception);

    /// <summary>Called after an unreachable store, so no broken connection is handed out again.</summary>
    protected virtual void OnUnavailable()
    {
    }

    /// <summary>The name of the unique index a failure broke, or null when it is no such failure.</summary>
    protected abstract string? UniqueViolation(DbException exception);

    /// <summary>Work once per open, before migrating (SQLite's journal mode).</summary>
    protected virtual Task PrepareAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Work once per open, once the schema is current.</summary>
    protected virtual Task AfterMigrationAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Keeps a second instance from migrating at the same time.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>
    /// Runs work on one connection without a transaction, so two statements in it may see different
    /// states. The work is awaited here to keep the connection open until its readers are done.
    /// Failures that IsUnavailable does not recognise pass through unchanged.
    /// </summary>
    protected async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken)
    {
        try
        {
            await using var connection = await OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            return await work(connection).ConfigureAwait(false);
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            throw Unavailable(e);
        }
    }

    /// <summary>Runs <paramref name="work"/> in a transaction and commits it before returning.</summary>
    protected virtual async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        // The result is handed out after the commit, so a caller that has one knows its rows are
        // stored. If work throws, the transaction is disposed without a commit, which rolls it
        // back. Throwing is therefore how work abandons a write, and a return value is how it
        // reports a finding while keeping its changes.
        try
        {
            await using var connection = await OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
            var result = await work(connection, transaction).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return result;
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            throw Unavailable(e);
        }
    }

    /// <summary>
    /// The write that counts of each player's statistic in a batch: one statement writes the
    /// batch, and an upsert may touch a row only once, so a player's several values in it count
    /// as its best one (the earliest of equal ones).
    /// </summary>
    protected static Dictionary<(long PlayerId, string Statistic), int> BestOfBatch(IReadOnlyList<SubmitWrite> writes, IReadOnlyList<bool> unproven)
    {
        // Holds indexes rather than values, because SubmitBestAsync needs the place in the batch
        // to work out the sequence number and to tell which write made the improvement.
        var best = new Dictionary<(long, string), int>(writes.Count);
        for (var k = 0; k < writes.Count; k++)
        {
            // An unproven high value must not push out a lower valid one of the same player, so it
            // is passed over before any comparison.
            if (unproven[k])
            {
                continue;
            }

            var key = (writes[k].PlayerId, writes[k].Statistic);
            // The strict comparison keeps the earlier of equal values: for 5, 8, 8 the index goes
            // from 0 to 1 and stays there.
            if (!best.TryGetValue(key, out var at) || writes[k].Value > writes[at].Value)
            {
                best[key] = k;
            }
        }

        return best;
    }

    /// <summary>
    /// The caller owns the command and has to dispose it. Names go in without the @ that the SQL
    /// puts before them. The transaction is null on plain reads; inside a write it has to be passed
    /// along, because some ADO.NET providers refuse a command that leaves it out while one is
    /// pending.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, IReadOnlyList<(string Name, object? Value)> parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET expresses SQL NULL as DBNull; providers may treat a null Value as a
            // parameter that was never set.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    /// <summary>
    /// Leaves used_at out, so a new token starts unused, which is the state UseRefreshTokenAsync
    /// looks for.
    /// </summary>
    private static Task<int> InsertTokenAsync(DbConnection connection, DbTransaction transaction, StoredToken token, CancellationToken cancellationToken) =>
        NonQueryAsync(
            connection,
            transaction,
            "INSERT INTO tokens (token_hash, kind, owner_id, expires_at, chain) VALUES (@hash, @kind, @owner, @expires, @chain)",
            [("hash", token.TokenHash), ("kind", (int)token.Kind), ("owner", token.OwnerId), ("expires", token.ExpiresAt), ("chain", token.Chain)],
            cancellationToken);

    /// <summary>
    /// Gives 1 for an empty table, otherwise one more than the highest id. Nothing is reserved by
    /// this, so the number holds only while the caller's transaction keeps other inserts out.
    /// </summary>
    protected static async Task<long> NextIdAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, "SELECT COALESCE(MAX(id), 0) + 1 FROM players", []);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false));
    }

    /// <summary>The first of <paramref name="count"/> reaching-order numbers taken from the counter.</summary>
    protected static async Task<long> TakeSequencesAsync(DbConnection connection, DbTransaction transaction, int count, CancellationToken cancellationToken)
    {
        // The update returns the value after adding, so the first number is counted back from it:
        // with 10 stored and a count of 3 it returns 13, and the numbers are 11, 12 and 13. They
        // are part of the transaction, so a rollback gives them back.
        await using var command = Command(connection, transaction, "UPDATE counters SET value = value + @n WHERE name = 'reached_seq' RETURNING value", [("n", (long)count)]);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false)) - count + 1;
    }

    /// <summary>
    /// Returns the number of rows touched, which updates by id compare with 1 to learn whether the
    /// row was there.
    /// </summary>
    protected static async Task<int> NonQueryAsync(DbConnection connection, DbTransaction? transaction, string sql, IReadOnlyList<(string Name, object? Value)> parameters, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    protected static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancellationToken) =>
        await NonQueryAsync(connection, transaction, sql, [], cancellationToken).ConfigureAwait(false);

    /// <summary>
    /// Gives null when there is no row and DBNull when the first column of the row is null, so
    /// callers have to allow for both.
    /// </summary>
    protected static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, IReadOnlyList<(string Name, object? Value)> parameters, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// The delegate has to take what it needs into memory, because reader and command are disposed
    /// as soon as it finishes. The reader starts before the first row, so the delegate must call
    /// ReadAsync itself, even for a single row.
    /// </summary>
    protected static async Task<T> QueryAsync<T>(DbConnection connection, DbTransaction? transaction, string sql, IReadOnlyList<(string Name, object? Value)> parameters, Func<DbDataReader, Task<T>> read, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await read(reader).ConfigureAwait(false);
    }

    /// <summary>
    /// Serves FindTokenAsync and TakeTokenAsync, whose statements must give owner_id and expires_at
    /// in this order. The chain is not among the columns, so a token read this way does not tell
    /// which chain it is on.
    /// </summary>
    private static async Task<StoredToken?> ReadTokenAsync(DbDataReader reader, string tokenHash, TokenKind kind, CancellationToken cancellationToken) =>
        await reader.ReadAsync(cancellationToken).ConfigureAwait(false)
            ? new StoredToken(tokenHash, kind, reader.GetInt64(0), reader.GetInt64(1))
            : null;

    /// <summary>
    /// GetString throws on a null column, so the test has to come first.
    /// </summary>
    private static string? NullableString(DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);

    /// <summary>The best verified value of each player a write of the batch asks to prove; a player without one is left out.</summary>
    private static async Task<Dictionary<long, int>> ProvenBestsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<SubmitWrite> writes, CancellationToken cancellationToken)
    {
        // A player with several writes is asked about once. When no write needs proof the query is
        // skipped altogether, which also avoids an empty IN list.
        var players = writes.Where(w => w.ProvenUpTo is not null).Select(w => w.PlayerId).Distinct().ToList();
        var bests = new Dictionary<long, int>(players.Count);
        if (players.Count == 0)
        {
            return bests;
        }

        var parameters = players.Select((player, n) => ("g" + n, (object?)player)).ToList();
        // A game counts as verified when it was not refused and has at least one input. GROUP BY
        // gives no row for a player without such a game, and SubmitBestAsync takes that absence as
        // lack of proof.
        await using var command = Command(
            connection,
            transaction,
            $"SELECT player_id, MAX(value) FROM games WHERE player_id IN ({string.Join(", ", parameters.Select(p => "@" + p.Item1))}) AND refused = 0 AND input_count > 0 GROUP BY player_id",
            parameters);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            bests[reader.GetInt64(0)] = reader.GetInt32(1);
        }

        return bests;
    }

    /// <summary>Marks <paramref name="gameId"/> as the player's ranked game and no other (none when null).</summary>
    protected static Task<int> MarkRankedAsync(DbConnection connection, DbTransaction transaction, long playerId, string? gameId, CancellationToken cancellationToken) =>
        NonQueryAsync(
            connection,
            transaction,
            "UPDATE games SET ranked = CASE WHEN id = @id THEN 1 ELSE 0 END WHERE player_id = @player AND (ranked = 1 OR id = @id)",
            [("id", gameId ?? string.Empty), ("player", playerId)],
            cancellationToken);

    /// <summary>
    /// Called for a write whose key the upsert did not return. A row found here means that the
    /// stored value was at least as high. No row means that the player does not exist, since the
    /// upsert would have inserted one for a known player; hence PlayerFound is false.
    /// </summary>
    private static async Task<SubmitOutcome> KeptValueAsync(DbConnection connection, DbTransaction transaction, SubmitWrite write, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, "SELECT value, reached_seq FROM player_statistics WHERE player_id = @player AND statistic = @statistic", [("player", write.PlayerId), ("statistic", write.Statistic)]);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false)
            ? new SubmitOutcome(reader.GetInt32(0), reader.GetInt64(1), Improved: false)
            : new SubmitOutcome(0, 0, Improved: false, PlayerFound: false);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write the throw and the
    /// compiler sees the path end there. OnUnavailable comes first, so a subclass can drop broken
    /// connections before the caller has the chance to try again.
    /// </summary>
    protected BackendException Unavailable(Exception e)
    {
        OnUnavailable();
        logger.LogWarning("The {Store} store is unreachable: {Kind}: {Message}", Kind, e.GetType().Name, e.Message);
        return new BackendException(BackendErrorCode.ServiceUnavailable, "The store is unreachable; try again shortly.", TimeSpan.FromSeconds(1), e);
    }
}
