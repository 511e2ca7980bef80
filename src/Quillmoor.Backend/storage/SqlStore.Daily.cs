/*
 * Deals the day's games, keeps each player's entry for the day and reads the board from those
 * entries. A player's first deal of a day creates both a game and a daily_entries row; later deals
 * resume that game while it is open, or become practice games without an entry. RankDailyAsync
 * raises an entry's value and RefuseDailyAsync takes it off the board, and both match the entry's
 * own game id. The board and a player's standing must use the same filter and order, or a rank
 * would not match the row's place. KeepSecretAsync is separate and keeps one stored secret per
 * name.
 */
using System.Data.Common;

namespace Quillmoor.Backend;

/// <summary>The day's games' SQL, the same on SQLite and PostgreSQL.</summary>
public abstract partial class SqlStore
{
    // the order of a day's board: the higher value first, then who reached it first
    private const string DailyOrder = "ORDER BY value DESC, reached_at, player_id";

    /// <summary>
    /// Decides between resuming, a first attempt, a refusal and practice, in that order, inside one
    /// transaction. The game passed in is only a candidate: it is stored when the outcome is Dealt
    /// and dropped otherwise, so callers have to use the game in the result. It is null for
    /// AttemptUsed and Exhausted.
    /// </summary>
    public Task<DailyDeal> DealDailyAsync(NewGame game, int day, bool rankedOnly, int practiceLimit, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                // the player's row is locked first, so two deals of one player make one attempt
                if (await NonQueryAsync(connection, transaction, "UPDATE players SET created_at = created_at WHERE id = @player", [("player", game.PlayerId)], cancellationToken).ConfigureAwait(false) == 0)
                {
                    // The locking update touched no row, so the player does not exist; stopping
                    // here keeps a game from being stored for an unknown id.
                    throw new BackendException(BackendErrorCode.AccountNotFound, "No player has that id.");
                }

                // Looks up the entry for this day and joins its game, because the seed, times and
                // state are kept in games. Over is true once the game is finished or refused; the
                // expiry time is handed back but does not decide it. No entry gives null, which
                // means the day's attempt has not been dealt yet.
                var attempt = await QueryAsync(
                    connection,
                    transaction,
                    """
                    SELECT g.id, g.seed, g.issued_at, g.expires_at, g.finished, g.refused FROM daily_entries e JOIN games g ON g.id = e.game_id
                    WHERE e.day = @day AND e.player_id = @player
                    """,
                    [("day", day), ("player", game.PlayerId)],
                    async reader => await reader.ReadAsync(cancellationToken).ConfigureAwait(false)
                        ? (Game: new NewGame(reader.GetString(0), game.PlayerId, unchecked((ulong)reader.GetInt64(1)), reader.GetInt64(2), reader.GetInt64(3)), Over: reader.GetInt32(4) != 0 || reader.GetInt32(5) != 0)
                        : ((NewGame Game, bool Over)?)null,
                    cancellationToken).ConfigureAwait(false);
                // An open attempt returns the stored id, seed and times, so asking again cannot
                // swap the day's game for another one.
                if (attempt is { Over: false } open)
                {
                    return new DailyDeal(DailyDealOutcome.Resumed, open.Game, Practice: false);
                }

                if (attempt is null)
                {
                    await InsertDailyGameAsync(connection, transaction, game, day, practice: false, cancellationToken).ConfigureAwait(false);
                    // The value starts at 0, which keeps the entry off the board until
                    // RankDailyAsync raises it. The row still marks the attempt as dealt, which is
                    // what the lookup above finds on the next call.
                    await NonQueryAsync(
                        connection,
                        transaction,
                        "INSERT INTO daily_entries (day, player_id, game_id, value, reached_at, refused) VALUES (@day, @player, @id, 0, @issued, 0)",
                        [("day", day), ("player", game.PlayerId), ("id", game.GameId), ("issued", game.IssuedAt)],
                        cancellationToken).ConfigureAwait(false);
                    return new DailyDeal(DailyDealOutcome.Dealt, game, Practice: false);
                }

                // From here on the attempt exists and is over, so only practice is left, and a
                // caller that wants the ranked game alone is turned away.
                if (rankedOnly)
                {
                    return new DailyDeal(DailyDealOutcome.AttemptUsed, null, Practice: false);
                }

                // Counts practice games of this day only. The ranked attempt is stored with
                // practice = 0 and does not use up the limit.
                var practiced = Convert.ToInt64(await ScalarAsync(
                    connection,
                    transaction,
                    "SELECT COUNT(*) FROM games WHERE daily_day = @day AND player_id = @player AND practice = 1",
                    [("day", day), ("player", game.PlayerId)],
                    cancellationToken).ConfigureAwait(false));
                // With a limit of 3, a player with 2 practice games gets a third and one with 3 is
                // turned away. A limit of 0 allows none.
                if (practiced >= practiceLimit)
                {
                    return new DailyDeal(DailyDealOutcome.Exhausted, null, Practice: true);
                }

                // No daily_entries row is added for practice, so RankDailyAsync finds no entry
                // with this game id and the result cannot reach the board.
                await InsertDailyGameAsync(connection, transaction, game, day, practice: true, cancellationToken).ConfigureAwait(false);
                return new DailyDeal(DailyDealOutcome.Dealt, game, Practice: true);
            },
            cancellationToken);

    /// <summary>
    /// Raises the entry only for a strictly higher value, so repeated or late calls do no harm and
    /// a tie keeps its earlier time. With 500 reached at time 10, another 500 at time 20 changes
    /// nothing, while 700 at time 30 stores both 700 and 30. A refused entry, or a game that is not
    /// the entry's own, matches no row and raises no error.
    /// </summary>
    public Task RankDailyAsync(int day, long playerId, string gameId, int value, long now, CancellationToken cancellationToken) =>
        WriteAsync(
            (connection, transaction) => NonQueryAsync(
                connection,
                transaction,
                "UPDATE daily_entries SET value = @value, reached_at = @now WHERE day = @day AND player_id = @player AND game_id = @id AND refused = 0 AND value < @value",
                [("value", value), ("now", now), ("day", day), ("player", playerId), ("id", gameId)],
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Sets only the flag and leaves the value in the row; the readers filter on the flag. Once it
    /// is set, RankDailyAsync no longer changes the entry.
    /// </summary>
    public Task RefuseDailyAsync(int day, long playerId, string gameId, CancellationToken cancellationToken) =>
        WriteAsync(
            (connection, transaction) => NonQueryAsync(
                connection,
                transaction,
                "UPDATE daily_entries SET refused = 1 WHERE day = @day AND player_id = @player AND game_id = @id",
                [("day", day), ("player", playerId), ("id", gameId)],
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Returns one page of the board and the size of the whole board. The start is a zero-based
    /// offset, so start 20 with count 10 gives places 21 to 30, and a start past the end gives no
    /// rows but still the total.
    /// </summary>
    public Task<DailyRows> DailyRangeAsync(int day, long start, int count, CancellationToken cancellationToken) =>
        ReadAsync(
            async connection =>
            {
                // Uses the same conditions as the page query below, so the total counts what can
                // be paged through. Entries still at 0 and refused ones are left out of both.
                var total = Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM daily_entries WHERE day = @day AND refused = 0 AND value > 0", [("day", day)], cancellationToken).ConfigureAwait(false));
                var rows = await QueryAsync(
                    connection,
                    null,
                    $"SELECT player_id, value, game_id FROM daily_entries WHERE day = @day AND refused = 0 AND value > 0 {DailyOrder} LIMIT @count OFFSET @start",
                    [("day", day), ("count", (long)count), ("start", start)],
                    async reader =>
                    {
                        // The count is also the list's starting capacity, so it must not be
                        // negative.
                        var list = new List<DailyRow>(count);
                        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                        {
                            list.Add(new DailyRow(reader.GetInt64(0), reader.GetInt32(1), reader.GetString(2)));
                        }

                        return list;
                    },
                    cancellationToken).ConfigureAwait(false);
                return new DailyRows(rows, total);
            },
            cancellationToken);

    /// <summary>
    /// Works out one player's place without reading the board. Null means the player has no entry
    /// that day; an entry that is refused or still at 0 gives a standing without a rank.
    /// </summary>
    public Task<DailyStanding?> DailyStandingAsync(int day, long playerId, CancellationToken cancellationToken) =>
        ReadAsync(
            async connection =>
            {
                var entry = await QueryAsync(
                    connection,
                    null,
                    """
                    SELECT e.game_id, e.value, e.reached_at, e.refused, g.finished FROM daily_entries e JOIN games g ON g.id = e.game_id
                    WHERE e.day = @day AND e.player_id = @player
                    """,
                    [("day", day), ("player", playerId)],
                    async reader => await reader.ReadAsync(cancellationToken).ConfigureAwait(false)
                        ? (GameId: reader.GetString(0), Value: reader.GetInt32(1), ReachedAt: reader.GetInt64(2), Refused: reader.GetInt32(3) != 0, Finished: reader.GetInt32(4) != 0)
                        : ((string GameId, int Value, long ReachedAt, bool Refused, bool Finished)?)null,
                    cancellationToken).ConfigureAwait(false);
                if (entry is not { } e)
                {
                    return null;
                }

                // Neither kind of entry is on the board, so counting those ahead would give a
                // misleading place. A refused entry shows value 0 and counts as over even when its
                // game was never finished.
                if (e.Refused || e.Value == 0)
                {
                    return new DailyStanding(e.GameId, e.Refused ? 0 : e.Value, null, e.Refused || e.Finished);
                }

                // The rank is the number of entries ahead, so the leader gets 0. The nested
                // condition spells out DailyOrder and has to change with it. If players 1, 2 and 9
                // all have 900, reached at times 5, 7 and 7, player 9 has player 1 ahead by time
                // and player 2 ahead by id, which gives 2.
                var ahead = Convert.ToInt64(await ScalarAsync(
                    connection,
                    null,
                    """
                    SELECT COUNT(*) FROM daily_entries WHERE day = @day AND refused = 0 AND value > 0
                        AND (value > @value OR (value = @value AND (reached_at < @reached OR (reached_at = @reached AND player_id < @player))))
                    """,
                    [("day", day), ("value", e.Value), ("reached", e.ReachedAt), ("player", playerId)],
                    cancellationToken).ConfigureAwait(false));
                return new DailyStanding(e.GameId, e.Value, ahead, e.Finished);
            },
            cancellationToken);

    /// <summary>
    /// Returns the secret stored under the name, which is the candidate only if none was there
    /// before. Callers have to use the result and not their own candidate, or instances would work
    /// with different secrets.
    /// </summary>
    public Task<byte[]> KeepSecretAsync(string name, byte[] candidate, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                // the first instance to keep one wins; every other reads it back
                await NonQueryAsync(connection, transaction, "INSERT INTO server_secrets (name, secret) VALUES (@name, @secret) ON CONFLICT (name) DO NOTHING", [("name", name), ("secret", candidate)], cancellationToken).ConfigureAwait(false);
                // Read after the insert in the same transaction, so a row exists whether this call
                // added it or found it there.
                return (byte[])(await ScalarAsync(connection, transaction, "SELECT secret FROM server_secrets WHERE name = @name", [("name", name)], cancellationToken).ConfigureAwait(false))!;
            },
            cancellationToken);

    /// <summary>
    /// Stores the day with the game, which also keeps it out of the ordinary daily limit, since
    /// InsertGameAsync counts only games whose daily_day is NULL. The unsigned seed is stored as
    /// the signed number with the same 64 bits: the largest ulong becomes -1, and the unchecked
    /// cast on reading turns it back.
    /// </summary>
    private static Task<int> InsertDailyGameAsync(DbConnection connection, DbTransaction transaction, NewGame game, int day, bool practice, CancellationToken cancellationToken) =>
        NonQueryAsync(
            connection,
            transaction,
            """
            INSERT INTO games (id, player_id, seed, issued_at, expires_at, starting_diamonds, input_count, score, value, level, drops, finished, refused, refusal, ranked, updated_at, daily_day, practice)
            VALUES (@id, @player, @seed, @issued, @expires, NULL, 0, 0, 0, 0, 0, 0, 0, NULL, 0, @issued, @day, @practice)
            """,
            [("id", game.GameId), ("player", game.PlayerId), ("seed", unchecked((long)game.Seed)), ("issued", game.IssuedAt), ("expires", game.ExpiresAt), ("day", day), ("practice", practice ? 1 : 0)],
            cancellationToken);
}
