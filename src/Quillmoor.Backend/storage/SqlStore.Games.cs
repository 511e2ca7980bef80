/*
 * Stores ordinary dealt games, the inputs played in them and the results taken from them. A game
 * starts as a row with zero counters; SaveProgressAsync then moves the row forward and adds one
 * chunk to game_inputs per accepted batch, and FindGameAsync joins the chunks again. The row's
 * input_count ties the two together: it decides which batch may be added and how many inputs are
 * read back. A refused game takes no more progress and is left out of the best result. Statistics
 * and the ranked mark are written by separate calls, each in its own transaction.
 */
using System.Data.Common;

namespace Quillmoor.Backend;

/// <summary>The dealt games' SQL, the same on SQLite and PostgreSQL.</summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// ReadGame reads these columns by position, so a change in the order or number here has to be
    /// made there too.
    /// </summary>
    private const string GameColumns = "id, player_id, seed, issued_at, expires_at, starting_diamonds, input_count, score, value, level, drops, finished, refused, refusal, ranked, daily_day, practice";

    /// <summary>
    /// Stores a group of deals in one transaction and answers each one at its own index. A deal
    /// that is over the limit or has no player gets an outcome and no exception, so the rest of the
    /// group is still stored.
    /// </summary>
    public Task<IReadOnlyList<DealOutcome>> InsertGamesAsync(IReadOnlyList<GameDeal> deals, CancellationToken cancellationToken) =>
        WriteAsync<IReadOnlyList<DealOutcome>>(
            async (connection, transaction) =>
            {
                // Filled by index, not by processing order: for deals of players 9 and 4, index 1
                // is handled first, yet index 0 still answers for player 9. Deals of one player
                // keep their order, because OrderBy is stable.
                var stored = new DealOutcome[deals.Count];

                // players' rows are locked in the order of their ids, so groups of two instances never wait on each other in a circle
                foreach (var k in Enumerable.Range(0, deals.Count).OrderBy(k => deals[k].Game.PlayerId))
                {
                    stored[k] = await InsertGameAsync(connection, transaction, deals[k], cancellationToken).ConfigureAwait(false);
                }

                return stored;
            },
            cancellationToken);

    private static async Task<DealOutcome> InsertGameAsync(DbConnection connection, DbTransaction transaction, GameDeal deal, CancellationToken cancellationToken)
    {
        var game = deal.Game;

        // the player's row is locked first, so two deals of one player count one after the other
        if (await NonQueryAsync(connection, transaction, "UPDATE players SET created_at = created_at WHERE id = @player", [("player", game.PlayerId)], cancellationToken).ConfigureAwait(false) == 0)
        {
            // The update matched no row, so there is no such player and nothing is inserted.
            return DealOutcome.NoSuchPlayer;
        }

        // Counts from DayStart on, that moment included, and leaves out the day's games by their
        // daily_day. Games stored earlier in the same transaction are counted too, so several
        // deals of one player in a group cannot pass the limit together.
        var dealt = Convert.ToInt64(await ScalarAsync(
            connection,
            transaction,
            "SELECT COUNT(*) FROM games WHERE player_id = @player AND issued_at >= @dayStart AND daily_day IS NULL",
            [("player", game.PlayerId), ("dayStart", deal.DayStart)],
            cancellationToken).ConfigureAwait(false));
        // With a limit of 20, a player with 19 games gets the twentieth and one with 20 is turned
        // away.
        if (dealt >= deal.DailyLimit)
        {
            return DealOutcome.OverDailyLimit;
        }

        // Starting diamonds stay NULL until the first progress write that brings a value. The day
        // is not named, so the row counts as an ordinary game in the query above. The seed keeps
        // its 64 bits through the signed cast, which ReadGame reverses.
        await NonQueryAsync(
            connection,
            transaction,
            """
            INSERT INTO games (id, player_id, seed, issued_at, expires_at, starting_diamonds, input_count, score, value, level, drops, finished, refused, refusal, ranked, updated_at)
            VALUES (@id, @player, @seed, @issued, @expires, NULL, 0, 0, 0, 0, 0, 0, 0, NULL, 0, @issued)
            """,
            [("id", game.GameId), ("player", game.PlayerId), ("seed", unchecked((long)game.Seed)), ("issued", game.IssuedAt), ("expires", game.ExpiresAt)],
            cancellationToken).ConfigureAwait(false);
        return DealOutcome.Stored;
    }

    /// <summary>
    /// Reads the row first and then the input chunks, and returns null for an unknown id.
    /// </summary>
    public Task<StoredGame?> FindGameAsync(string gameId, CancellationToken cancellationToken) =>
        ReadAsync(
            async connection =>
            {
                var game = await QueryAsync(
                    connection,
                    null,
                    $"SELECT {GameColumns} FROM games WHERE id = @id",
                    [("id", gameId)],
                    async reader => await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? ReadGame(reader) : null,
                    cancellationToken).ConfigureAwait(false);
                // A game without inputs needs no second query, as ReadGame has already given it an
                // empty input array.
                if (game is null || game.InputCount == 0)
                {
                    return game;
                }

                var inputs = await QueryAsync(
                    connection,
                    null,
                    "SELECT first_index, inputs FROM game_inputs WHERE game_id = @id ORDER BY first_index",
                    [("id", gameId)],
                    async reader =>
                    {
                        // An input takes 8 bytes, so the counted inputs give the expected size; 50
                        // inputs make 400 bytes.
                        using var all = new MemoryStream(game.InputCount * 8);
                        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                        {
                            // a chunk past what the game row counts belongs to a batch that lost a race: the row is the truth
                            if (reader.GetInt32(0) * 8L != all.Length)
                            {
                                break;
                            }

                            // Appended only when the chunk starts exactly where the bytes so far
                            // end. After a first chunk of 40 inputs, or 320 bytes, the next has to
                            // start at index 40, as 40 * 8 = 320.
                            all.Write((byte[])reader.GetValue(1));
                        }

                        return all.ToArray();
                    },
                    cancellationToken).ConfigureAwait(false);
                // Cuts off whatever lies beyond the row's count, so the inputs never run past the
                // score and level read from the same row.
                return game with { Inputs = inputs.Length > game.InputCount * 8 ? inputs[..(game.InputCount * 8)] : inputs };
            },
            cancellationToken);

    /// <summary>
    /// Saves a group of progress batches and answers by index whether each was kept. A batch is
    /// kept only if the game still holds the number of inputs the batch was built on and is not
    /// refused. If two batches both start from 40 inputs, the first moves the count to 50 and the
    /// second matches no row and gets false, while the others in the group are unaffected.
    /// </summary>
    public virtual Task<IReadOnlyList<bool>> SaveProgressAsync(IReadOnlyList<GameProgressWrite> writes, CancellationToken cancellationToken) =>
        WriteAsync<IReadOnlyList<bool>>(
            async (connection, transaction) =>
            {
                // two statements made once and run for every batch of the group with its own values:
                // the store prepares each once a group rather than once a batch
                string[] progressNames = ["diamonds", "count", "score", "value", "level", "drops", "finished", "now", "id", "held"];
                string[] inputsNames = ["id", "first", "inputs"];
                // The COALESCE keeps the first starting diamonds that were stored, so later
                // batches cannot change them. The check on input_count and the new count are in
                // one statement, which leaves no gap between testing and writing.
                await using var progress = Command(
                    connection,
                    transaction,
                    """
                    UPDATE games SET starting_diamonds = COALESCE(starting_diamonds, @diamonds), input_count = @count, score = @score, value = @value,
                        level = @level, drops = @drops, finished = @finished, updated_at = @now
                    WHERE id = @id AND input_count = @held AND refused = 0
                    """,
                    [.. progressNames.Select(name => (name, (object?)null))]);
                await using var inputs = Command(
                    connection,
                    transaction,
                    "INSERT INTO game_inputs (game_id, first_index, inputs) VALUES (@id, @first, @inputs)",
                    [.. inputsNames.Select(name => (name, (object?)null))]);
                var kept = new bool[writes.Count];
                for (var k = 0; k < writes.Count; k++)
                {
                    var w = writes[k];
                    // Values are matched to parameters by position, so this list has to follow the
                    // order of progressNames.
                    Set(progress, [w.StartingDiamonds, w.InputCount, w.Score, w.Value, w.Level, w.Drops, w.Finished ? 1 : 0, w.UpdatedAt, w.GameId, w.HeldBefore]);
                    if (await progress.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1)
                    {
                        // Reached only after the row was moved forward, so a batch that was turned
                        // away leaves no chunk behind. The chunk starts at the count held before
                        // it, which is the index FindGameAsync checks.
                        Set(inputs, [w.GameId, w.HeldBefore, w.NewInputs]);
                        await inputs.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
                        kept[k] = true;
                    }
                }

                return kept;
            },
            cancellationToken);

    /// <summary>The command's parameters, in the order they were made, take these values.</summary>
    private static void Set(DbCommand command, object?[] values)
    {
        for (var k = 0; k < values.Length; k++)
        {
            // A null becomes DBNull, as for starting diamonds that are not known yet.
            command.Parameters[k].Value = values[k] ?? DBNull.Value;
        }
    }

    /// <summary>
    /// Marks the game refused and clears its ranked mark in one statement, while its score and
    /// inputs stay stored. SaveProgressAsync then keeps no more batches for it, and
    /// BestVerifiedAsync passes over it.
    /// </summary>
    public Task RefuseGameAsync(string gameId, string refusal, long now, CancellationToken cancellationToken) =>
        WriteAsync(
            (connection, transaction) => NonQueryAsync(
                connection,
                transaction,
                "UPDATE games SET refused = 1, refusal = @refusal, ranked = 0, updated_at = @now WHERE id = @id",
                [("refusal", refusal), ("now", now), ("id", gameId)],
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Takes the highest value among games that are not refused and have at least one input; a game
    /// need not be finished. Equal values go to the one updated earliest, then to the lower id, so
    /// the answer is the same each time. Null means there is no such game.
    /// </summary>
    public Task<VerifiedBest?> BestVerifiedAsync(long playerId, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync(
                connection,
                null,
                "SELECT id, value FROM games WHERE player_id = @player AND refused = 0 AND input_count > 0 ORDER BY value DESC, updated_at, id LIMIT 1",
                [("player", playerId)],
                async reader => await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? new VerifiedBest(reader.GetString(0), reader.GetInt32(1)) : (VerifiedBest?)null,
                cancellationToken),
            cancellationToken);

    public Task SetRankedGameAsync(long playerId, string? gameId, CancellationToken cancellationToken) =>
        WriteAsync((connection, transaction) => MarkRankedAsync(connection, transaction, playerId, gameId, cancellationToken), cancellationToken);

    /// <summary>
    /// Sets the statistic to exactly this value, even when it is lower than the stored one. A null
    /// value deletes the row and returns null; otherwise the result is the row as it was written.
    /// </summary>
    public Task<RankRow?> ReplaceStatisticAsync(long playerId, string statistic, int? value, long now, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                if (value is not { } kept)
                {
                    await NonQueryAsync(connection, transaction, "DELETE FROM player_statistics WHERE player_id = @player AND statistic = @statistic", [("player", playerId), ("statistic", statistic)], cancellationToken).ConfigureAwait(false);
                    return (RankRow?)null;
                }

                // Taken even when the value is unchanged, so each replacement gets a new
                // reached_seq. It is drawn in the same transaction as the row that uses it.
                var sequence = await TakeSequencesAsync(connection, transaction, 1, cancellationToken).ConfigureAwait(false);
                await NonQueryAsync(
                    connection,
                    transaction,
                    """
                    INSERT INTO player_statistics (player_id, statistic, value, reached_seq, updated_at) VALUES (@player, @statistic, @value, @seq, @now)
                    ON CONFLICT (player_id, statistic) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq, updated_at = excluded.updated_at
                    """,
                    [("player", playerId), ("statistic", statistic), ("value", kept), ("seq", sequence), ("now", now)],
                    cancellationToken).ConfigureAwait(false);
                return new RankRow(playerId, kept, sequence);
            },
            cancellationToken);

    /// <summary>
    /// The SQL stops at IN because ReadByIdsAsync supplies the ids. The player id is selected first
    /// as the key, and players without a ranked game are missing from the result.
    /// </summary>
    public Task<IReadOnlyDictionary<long, string>> GetRankedGamesAsync(IReadOnlyCollection<long> playerIds, CancellationToken cancellationToken) =>
        ReadByIdsAsync(playerIds, "SELECT player_id, id FROM games WHERE ranked = 1 AND player_id IN", reader => reader.GetString(1), cancellationToken);

    /// <summary>
    /// Positions follow GameColumns. Flags are stored as integers, with anything but 0 read as
    /// true, and the inputs start empty because they live in another table; FindGameAsync fills
    /// them in.
    /// </summary>
    private static StoredGame ReadGame(DbDataReader reader) => new(
        reader.GetString(0),
        reader.GetInt64(1),
        unchecked((ulong)reader.GetInt64(2)),
        reader.GetInt64(3),
        reader.GetInt64(4),
        reader.IsDBNull(5) ? null : reader.GetInt32(5),
        reader.GetInt32(6),
        reader.GetDouble(7),
        reader.GetInt32(8),
        reader.GetInt32(9),
        reader.GetInt32(10),
        reader.GetInt32(11) != 0,
        reader.GetInt32(12) != 0,
        reader.IsDBNull(13) ? null : reader.GetString(13),
        reader.GetInt32(14) != 0,
        [],
        reader.IsDBNull(15) ? null : reader.GetInt32(15),
        reader.GetInt32(16) != 0);
}
