/*
 * Stores what signing in needs: counts of failed logins, refresh tokens that share a chain with
 * their sessions, lookups of social users, display names, and the merge of a guest into a player.
 * The methods pass a delegate to ReadAsync or WriteAsync, which open the connection; a write's
 * statements commit together once the delegate returns, or not at all. Where tokens are deleted by
 * chain, session or guest, HashesAsync collects the hashes the same statement removed, and these
 * go back to the caller. Lasting state is in the database; the one field in memory only paces the
 * sweep of old failure counts.
 */
using System.Data.Common;

namespace Quillmoor.Backend;

/// <summary>Failed logins, refresh chains, outside social ids, unique display names and guests joining players.</summary>
public abstract partial class SqlStore
{
    /// <summary>The address of the row that counts a name's failures from every address.</summary>
    private const string AllAddresses = "*";

    /// <summary>
    /// Sweeping on each 256th recorded failure keeps stale rows from piling up, while the 255 calls
    /// between skip the extra DELETE.
    /// </summary>
    private const int LoginFailureSweepEvery = 256;

    /// <summary>
    /// Failures recorded through this instance since it was created, shared by concurrent calls and
    /// so changed through Interlocked. It paces the sweep and says nothing about any one name.
    /// </summary>
    private int loginFailures;

    /// <summary>
    /// One query fetches both counts, the row of this address and the row of all addresses. The
    /// window is not applied here, so a count whose window has passed still comes back until it is
    /// swept or restarted; the time of the last failure comes with it so that its age can be
    /// judged.
    /// </summary>
    public Task<LoginFailures> GetLoginFailuresAsync(string nameKey, string address, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync(
                connection,
                null,
                "SELECT address, failures, last_failure FROM login_failures WHERE name_key = @name AND address IN (@address, @all)",
                [("name", nameKey), ("address", address), ("all", AllAddresses)],
                async reader =>
                {
                    // With no row for the name this default goes back unchanged; with one row, the
                    // other half keeps its default.
                    var counted = default(LoginFailures);
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        // The query sets no order, so the address column decides which half of the
                        // result a row fills.
                        counted = reader.GetString(0) == AllAddresses
                            ? counted with { FromAll = reader.GetInt32(1), AllLastAt = reader.GetInt64(2) }
                            : counted with { FromAddress = reader.GetInt32(1), AddressLastAt = reader.GetInt64(2) };
                    }

                    return counted;
                },
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Counts one failure in two rows, the address's and the one for all addresses, each with its
    /// own window. Both change in one transaction, so a failing statement cannot leave one counted
    /// and the other not.
    /// </summary>
    public Task RecordLoginFailureAsync(string nameKey, string address, long now, long addressWindowMs, long nameWindowMs, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                foreach (var (row, window) in new[] { (address, addressWindowMs), (AllAddresses, nameWindowMs) })
                {
                    // The upsert counts inside the database, so failures at the same moment are
                    // not lost between a read and a write. With now 10,000 and a window of 3,000,
                    // stale is 7,000: a row last touched at 6,999 starts again at 1, one touched
                    // at 7,000 goes up by one. Since last_failure moves with each failure, the
                    // window runs from the latest failure and not from the first.
                    await NonQueryAsync(
                        connection,
                        transaction,
                        """
                        INSERT INTO login_failures (name_key, address, failures, last_failure) VALUES (@name, @address, 1, @now)
                        ON CONFLICT (name_key, address) DO UPDATE SET
                            failures = CASE WHEN login_failures.last_failure < @stale THEN 1 ELSE login_failures.failures + 1 END,
                            last_failure = excluded.last_failure
                        """,
                        [("name", nameKey), ("address", row), ("now", now), ("stale", now - window)],
                        cancellationToken).ConfigureAwait(false);
                }

                // Increment wraps to negative numbers on overflow instead of throwing, and
                // multiples of 256 still leave 0 there, so the sweep keeps its pace.
                if (Interlocked.Increment(ref loginFailures) % LoginFailureSweepEvery == 0)
                {
                    // counts only matter inside their window; the longest window bounds them all
                    await NonQueryAsync(connection, transaction, "DELETE FROM login_failures WHERE last_failure < @stale", [("stale", now - Math.Max(addressWindowMs, nameWindowMs))], cancellationToken).ConfigureAwait(false);
                }

                return 0;
            },
            cancellationToken);

    /// <summary>
    /// Removes the name's total along with this address's count; the counts of other addresses
    /// stay.
    /// </summary>
    public Task ClearLoginFailuresAsync(string nameKey, string address, CancellationToken cancellationToken) =>
        WriteAsync(
            (connection, transaction) => NonQueryAsync(
                connection,
                transaction,
                "DELETE FROM login_failures WHERE name_key = @name AND address IN (@address, @all)",
                [("name", nameKey), ("address", address), ("all", AllAddresses)],
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Exchanges a refresh token at most once. An unused token is marked and returned with the
    /// hashes of the sessions that ended; one already used brings down its whole chain and gives
    /// Reused; an unknown hash gives neither. Expiry is not tested here, but the returned token
    /// carries expires_at.
    /// </summary>
    public Task<RefreshUse> UseRefreshTokenAsync(string tokenHash, long now, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                // Test and mark are one UPDATE, so of two calls with the same hash just one gets
                // the row and the other goes on to the reuse check below. The row is marked rather
                // than deleted because a deleted token could not be told from one that never
                // existed.
                var used = await QueryAsync(
                    connection,
                    transaction,
                    "UPDATE tokens SET used_at = @now WHERE token_hash = @hash AND kind = @kind AND used_at IS NULL RETURNING owner_id, expires_at, chain",
                    [("now", now), ("hash", tokenHash), ("kind", (int)TokenKind.Refresh)],
                    async reader => await reader.ReadAsync(cancellationToken).ConfigureAwait(false)
                        ? new StoredToken(tokenHash, TokenKind.Refresh, reader.GetInt64(0), reader.GetInt64(1), NullableString(reader, 2))
                        : null,
                    cancellationToken).ConfigureAwait(false);
                if (used is not null)
                {
                    // the session the token was issued with ends with its exchange
                    var ended = used.Chain is null
                        ? []
                        : await HashesAsync(connection, transaction, "DELETE FROM tokens WHERE chain = @chain AND kind = @kind RETURNING token_hash", [("chain", used.Chain), ("kind", (int)TokenKind.Session)], cancellationToken).ConfigureAwait(false);
                    return new RefreshUse(used, Reused: false, ended);
                }

                var chain = await ScalarAsync(connection, transaction, "SELECT chain FROM tokens WHERE token_hash = @hash AND kind = @kind AND used_at IS NOT NULL", [("hash", tokenHash), ("kind", (int)TokenKind.Refresh)], cancellationToken).ConfigureAwait(false);
                // The pattern fails for null, when no used token has this hash, and for DBNull,
                // when the used one has no chain to remove.
                if (chain is not string replayed)
                {
                    return new RefreshUse(null, Reused: false, []);
                }

                // a used token again: someone holds a copy, so nobody on that chain is trusted any more
                var removed = await HashesAsync(connection, transaction, "DELETE FROM tokens WHERE chain = @chain RETURNING token_hash", [("chain", replayed)], cancellationToken).ConfigureAwait(false);
                // The reuse is reported in the result because an exception would roll the
                // transaction back and undo the deletion just made.
                return new RefreshUse(null, Reused: true, removed);
            },
            cancellationToken);

    /// <summary>
    /// Ends a session together with the tokens of every kind on its chain, so the refresh token
    /// issued with it cannot be exchanged afterwards. A session without a chain is removed alone.
    /// An unknown hash takes that second branch too, matches no row and gives an empty list.
    /// </summary>
    public Task<IReadOnlyList<string>> RevokeChainOfSessionAsync(string sessionHash, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                var chain = await ScalarAsync(connection, transaction, "SELECT chain FROM tokens WHERE token_hash = @hash AND kind = @kind", [("hash", sessionHash), ("kind", (int)TokenKind.Session)], cancellationToken).ConfigureAwait(false);
                return chain is string named
                    ? await HashesAsync(connection, transaction, "DELETE FROM tokens WHERE chain = @chain RETURNING token_hash", [("chain", named)], cancellationToken).ConfigureAwait(false)
                    : await HashesAsync(connection, transaction, "DELETE FROM tokens WHERE token_hash = @hash AND kind = @kind RETURNING token_hash", [("hash", sessionHash), ("kind", (int)TokenKind.Session)], cancellationToken).ConfigureAwait(false);
            },
            cancellationToken);

    /// <summary>
    /// Maps the id shown outside to the internal one; an unknown public id gives null rather than
    /// 0.
    /// </summary>
    public Task<long?> FindSocialUserByPublicIdAsync(long publicId, CancellationToken cancellationToken) =>
        ReadAsync(
            async connection => await ScalarAsync(connection, null, "SELECT id FROM social_users WHERE public_id = @id", [("id", publicId)], cancellationToken).ConfigureAwait(false) is { } id and not DBNull
                ? Convert.ToInt64(id)
                : (long?)null,
            cancellationToken);

    public Task<(long PublicId, string Name)?> GetSocialUserAsync(long userId, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync(
                connection,
                null,
                "SELECT public_id, name FROM social_users WHERE id = @id",
                [("id", userId)],
                async reader => await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? (reader.GetInt64(0), reader.GetString(1)) : ((long, string)?)null,
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Returns false when no player has the id, since the UPDATE then touches no row. The unique
    /// index on the key, not a query beforehand, decides whether a name is free, so two players
    /// asking for one name at once cannot both get it.
    /// </summary>
    public async Task<bool> SetDisplayNameAsync(long playerId, string displayName, string displayNameKey, CancellationToken cancellationToken)
    {
        try
        {
            // The await has to be inside the try: a task returned unawaited would carry its
            // failure past the catch below. By the time it is caught there, the transaction has
            // been disposed and so rolled back.
            return await WriteAsync(
                async (connection, transaction) => await NonQueryAsync(
                    connection,
                    transaction,
                    "UPDATE players SET display_name = @name, display_name_key = @key WHERE id = @id",
                    [("name", displayName), ("key", displayNameKey), ("id", playerId)],
                    cancellationToken).ConfigureAwait(false) == 1,
                cancellationToken).ConfigureAwait(false);
        }
        catch (DbException e) when (UniqueViolation(e) is { } constraint && constraint.Contains("display_name_key", StringComparison.Ordinal))
        {
            // Violations of other indexes do not pass the filter and reach the caller as the
            // DbException they are.
            throw new BackendException(BackendErrorCode.UsernameNotAvailable, "That name is taken.");
        }
    }

    /// <summary>
    /// Gives a name just for players who sign in with a password. One bound to a social user, one
    /// without a password hash and an unknown id match no row, and the result is null.
    /// </summary>
    public Task<string?> GetUsernameAsync(long playerId, CancellationToken cancellationToken) =>
        ReadAsync(
            async connection => await ScalarAsync(connection, null, "SELECT username FROM players WHERE id = @id AND social_user_id IS NULL AND password_hash IS NOT NULL", [("id", playerId)], cancellationToken).ConfigureAwait(false) as string,
            cancellationToken);

    /// <summary>
    /// Merges a guest into a player and deletes the guest in one transaction, so a failure midway
    /// leaves both as they were. The order counts: the guest's best is read before its statistics
    /// go, the merged values are read before the games move because they decide the ranked one, and
    /// the guest's own row goes last.
    /// </summary>
    public Task<GuestJoin> JoinGuestAsync(long guestId, long playerId, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                (string, object?)[] both = [("guest", guestId), ("player", playerId)];
                (string, object?)[] guest = [("guest", guestId)];
                (string, object?)[] player = [("player", playerId)];
                // The sequence number serves as the mark of the guest's high score: after the
                // merge the player's row bears it if the guest's value was taken over.
                var guestBest = await ScalarAsync(connection, transaction, "SELECT reached_seq FROM player_statistics WHERE player_id = @guest AND statistic = @statistic", [.. guest, ("statistic", StatisticNames.HighScoreLog2)], cancellationToken).ConfigureAwait(false);

                // the better of the two values, and of equal ones the one reached first
                await NonQueryAsync(
                    connection,
                    transaction,
                    """
                    INSERT INTO player_statistics (player_id, statistic, value, reached_seq, updated_at)
                    SELECT @player, statistic, value, reached_seq, updated_at FROM player_statistics WHERE player_id = @guest
                    ON CONFLICT (player_id, statistic) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq, updated_at = excluded.updated_at
                    WHERE excluded.value > player_statistics.value OR (excluded.value = player_statistics.value AND excluded.reached_seq < player_statistics.reached_seq)
                    """,
                    both,
                    cancellationToken).ConfigureAwait(false);
                // Read after the merge, so this is what the player now has. If the guest had 11 at
                // sequence 40 and the player 11 at 52, the row now holds 11 and 40; had the player
                // reached it at 35, its own row would stand.
                var kept = await QueryAsync<IReadOnlyList<(string, int, long)>>(
                    connection,
                    transaction,
                    "SELECT statistic, value, reached_seq FROM player_statistics WHERE player_id = @player",
                    player,
                    async reader =>
                    {
                        var rows = new List<(string, int, long)>();
                        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                        {
                            rows.Add((reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2)));
                        }

                        return rows;
                    },
                    cancellationToken).ConfigureAwait(false);
                await NonQueryAsync(connection, transaction, "DELETE FROM player_statistics WHERE player_id = @guest", guest, cancellationToken).ConfigureAwait(false);

                // the ranked game is the one whose value the board shows: the guest's when its value won
                var guestWon = guestBest is not null and not DBNull
                    && kept.Any(k => k.Item1 == StatisticNames.HighScoreLog2 && k.Item3 == Convert.ToInt64(guestBest));
                if (guestWon)
                {
                    // The player's own ranked game loses its mark before the guest's games arrive.
                    // In the other order this statement would also clear the mark that the guest's
                    // game brings along.
                    await NonQueryAsync(connection, transaction, "UPDATE games SET ranked = 0 WHERE player_id = @player AND ranked = 1", player, cancellationToken).ConfigureAwait(false);
                    await NonQueryAsync(connection, transaction, "UPDATE games SET player_id = @player WHERE player_id = @guest", both, cancellationToken).ConfigureAwait(false);
                }
                else
                {
                    // The player's value stood, so the guest's games come over unmarked and the
                    // player's own ranked game keeps its mark.
                    await NonQueryAsync(connection, transaction, "UPDATE games SET player_id = @player, ranked = 0 WHERE player_id = @guest", both, cancellationToken).ConfigureAwait(false);
                }

                await MoveGuestRowsAsync(connection, transaction, guestId, playerId, cancellationToken).ConfigureAwait(false);
                var removed = await HashesAsync(connection, transaction, "DELETE FROM tokens WHERE owner_id = @guest AND kind IN (1, 2) RETURNING token_hash", guest, cancellationToken).ConfigureAwait(false);
                await NonQueryAsync(connection, transaction, "DELETE FROM players WHERE id = @guest", guest, cancellationToken).ConfigureAwait(false);
                return new GuestJoin(kept, removed);
            },
            cancellationToken);

    /// <summary>
    /// The SQL passed in must give the hash as its first column. With DELETE and RETURNING the list
    /// is exactly what that statement removed, which a SELECT beforehand could not promise; no
    /// match gives an empty list.
    /// </summary>
    private static async Task<IReadOnlyList<string>> HashesAsync(DbConnection connection, DbTransaction transaction, string sql, IReadOnlyList<(string Name, object? Value)> parameters, CancellationToken cancellationToken) =>
        await QueryAsync<IReadOnlyList<string>>(
            connection,
            transaction,
            sql,
            parameters,
            async reader =>
            {
                var hashes = new List<string>();
                while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                {
                    hashes.Add(reader.GetString(0));
                }

                return hashes;
            },
            cancellationToken).ConfigureAwait(false);
}
