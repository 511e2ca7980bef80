/*
 * Saves best scores, game progress and seeded players in PostgreSQL, and supplies the column
 * types, locks and error sorting that the shared SQL code asks for. SubmitBestAsync and
 * SaveProgressAsync take a connection straight from the data source and send a whole group of
 * writes as arrays in one round trip; seeding and measuring go through ReadAsync and WriteAsync.
 * The counters row 'reached_seq' orders the scores: each submit batch moves it on by its size, and
 * a write's place in the batch gives its number. Failures that mean the server cannot be reached
 * are told from ordinary SQL errors by IsUnavailable.
 */
using System.Data.Common;
using Microsoft.Extensions.Logging;
using Npgsql;
using NpgsqlTypes;

namespace Quillmoor.Backend.Postgres;

/// <summary>
/// The store at scale: PostgreSQL through one pooled data source, shared by every instance of
/// the server. A dropped server empties the pool, so the next request connects afresh.
/// </summary>
internal sealed partial class PostgresStore : SqlStore
{
    // any fixed number: instances that start together migrate one after the other
    private const long MigrationLock = 0x51_75_69_6C_6C;

    // a batch of submits in one round trip, as one implicit transaction: the counter's row lock
    // first (held to the commit, so "first to reach" is the commit order of every instance), then
    // the upsert, which also answers the stored values it did not beat, read after the lock
    private const string TakeSequencesSql = "UPDATE counters SET value = value + $1 WHERE name = 'reached_seq'";
    // a write with a bound to prove ($5) counts only when a verified game of the player reached
    // it, checked in the statement that writes, so a batch keeps the order its submits came in;
    // of a player's writes that count, the highest (the earliest of equal ones) is the one stored
    private const string SubmitSql = """
        WITH input AS (
            SELECT * FROM unnest($1::bigint[], $2::text[], $3::integer[], $4::bigint[], $5::integer[]) AS i (player_id, statistic, value, place, proven_up_to)),
        proven AS (
            SELECT p.player_id, (SELECT MAX(g.value) FROM games g WHERE g.player_id = p.player_id AND g.refused = 0 AND g.input_count > 0) AS best
            FROM (SELECT DISTINCT player_id FROM input WHERE proven_up_to IS NOT NULL) p),
        unproven AS (
            SELECT i.player_id, i.statistic, COALESCE(p.best, 0) AS best, i.place
            FROM input i JOIN proven p ON p.player_id = i.player_id
            WHERE i.proven_up_to IS NOT NULL AND (p.best IS NULL OR i.proven_up_to > p.best)),
        chosen AS (
            SELECT DISTINCT ON (i.player_id, i.statistic) i.player_id, i.statistic, i.value, i.place
            FROM input i
            WHERE NOT EXISTS (SELECT 1 FROM unproven u WHERE u.place = i.place)
            ORDER BY i.player_id, i.statistic, i.value DESC, i.place),
        taken AS (SELECT value - $6 AS before FROM counters WHERE name = 'reached_seq'),
        kept AS (
            INSERT INTO player_statistics (player_id, statistic, value, reached_seq, updated_at)
            SELECT c.player_id, c.statistic, c.value, taken.before + c.place, $7 FROM chosen c CROSS JOIN taken
            WHERE EXISTS (SELECT 1 FROM players WHERE id = c.player_id)
            ON CONFLICT (player_id, statistic) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq, updated_at = excluded.updated_at
            WHERE excluded.value > player_statistics.value
            RETURNING player_id, statistic, value, reached_seq)
        SELECT player_id, statistic, value, reached_seq, 1, 0::bigint FROM kept
        UNION ALL
        SELECT s.player_id, s.statistic, s.value, s.reached_seq, 0, 0::bigint
        FROM player_statistics s JOIN chosen c ON s.player_id = c.player_id AND s.statistic = c.statistic
        WHERE NOT EXISTS (SELECT 1 FROM kept k WHERE k.player_id = s.player_id AND k.statistic = s.statistic)
        UNION ALL
        SELECT player_id, statistic, best, 0::bigint, 2, place FROM unproven
        """;

    // in the same round trip and transaction, after the upsert: a write that names its game and
    // was stored (its reaching order is the one the row now holds) marks that game as the ranked one
    private const string MarkRankedSql = """
        UPDATE games g SET ranked = CASE WHEN g.id = m.game_id THEN 1 ELSE 0 END
        FROM unnest($1::bigint[], $2::text[], $3::text[], $4::bigint[]) AS m (player_id, statistic, game_id, place)
        JOIN player_statistics s ON s.player_id = m.player_id AND s.statistic = m.statistic
        CROSS JOIN (SELECT value - $5 AS before FROM counters WHERE name = 'reached_seq') t
        WHERE m.game_id IS NOT NULL AND s.reached_seq = t.before + m.place
            AND g.player_id = m.player_id AND (g.ranked = 1 OR g.id = m.game_id)
        """;

    // a group of games' batches in one statement, so one round trip keeps them all: a batch is
    // kept only while the game still holds the inputs it followed, and its inputs go in beside it
    private const string SaveProgressSql = """
        WITH input AS (
            SELECT * FROM unnest($1::text[], $2::integer[], $3::integer[], $4::bytea[], $5::integer[], $6::double precision[], $7::integer[], $8::integer[], $9::integer[], $10::integer[], $11::bigint[], $12::integer[])
                AS i (id, diamonds, held, inputs, count, score, value, level, drops, finished, now, place)),
        kept AS (
            UPDATE games g SET starting_diamonds = COALESCE(g.starting_diamonds, i.diamonds), input_count = i.count, score = i.score, value = i.value,
                level = i.level, drops = i.drops, finished = i.finished, updated_at = i.now
            FROM input i
            WHERE g.id = i.id AND g.input_count = i.held AND g.refused = 0
            RETURNING i.id, i.held, i.inputs, i.place),
        added AS (INSERT INTO game_inputs (game_id, first_index, inputs) SELECT id, held, inputs FROM kept)
        SELECT place FROM kept
        """;

    /// <summary>
    /// Made in the constructor, owned by this store and closed in DisposeAsync. It holds the
    /// connection pool and may be used by many requests at once.
    /// </summary>
    private readonly NpgsqlDataSource dataSource;

    public PostgresStore(string connectionString, ILogger logger)
        : base(logger)
    {
        // Parsed on its own first, so that a malformed string fails when the store is built and
        // not at the first request.
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException)
        {
            // the text may hold a password: say only that it did not parse
            throw new BackendException(BackendErrorCode.InvalidParams, "The PostgreSQL connection string is not valid.");
        }

        // This opens no connection yet: a wrong host or password shows only when the first one is
        // asked for.
        dataSource = NpgsqlDataSource.Create(builder);
    }

    public override string Kind => "postgres";

    /// <summary>
    /// BY DEFAULT lets a row bring its own id, as the seeded players do. The sequence behind the
    /// column does not notice such ids, which is why LoadSeedAsync moves it on afterwards.
    /// </summary>
    protected override string IdentityColumn => "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY";

    protected override string BlobColumn => "BYTEA";

    // the tables of the store that hold rows and that the planner has never measured: bulk
    // loaded, or restored from a dump, which carries no statistics; without them it guesses, and
    // for a page's list of 100 players it guesses half the table and scans the whole of it
    private const string UnmeasuredTablesSql = """
        SELECT quote_ident(c.relname) FROM pg_class c JOIN pg_namespace n ON n.oid = c.relnamespace
        WHERE n.nspname = current_schema() AND c.relkind = 'r' AND c.reltuples < 0 AND pg_relation_size(c.oid) > 0
        ORDER BY c.relname
        """;

    /// <summary>
    /// Answers the number of players made. The load has ended before the measuring starts, so a
    /// failure in the second step does not take the players back.
    /// </summary>
    public override async Task<int> SeedAsync(SeedRequest request, long createdAt, CancellationToken cancellationToken)
    {
        var created = await LoadSeedAsync(request, createdAt, cancellationToken).ConfigureAwait(false);

        // rows copied in are not measured until autovacuum comes round (a minute or more on a
        // large load): the tables are measured now, so the first pages are planned on the rows
        await MeasureAsync(["players", "player_statistics", "games"], cancellationToken).ConfigureAwait(false);
        return created;
    }

    /// <summary>
    /// Loads players, their scores and, if asked for, one game each in a single WriteAsync, so that
    /// no player is left without a score. The ids and reaching numbers are settled before the first
    /// row is written, because the three COPY streams must agree on them.
    /// </summary>
    private async Task<int> LoadSeedAsync(SeedRequest request, long createdAt, CancellationToken cancellationToken) =>
        await WriteAsync(
            async (connection, transaction) =>
            {
                // Blocks every other writer of the table until the transaction ends but lets plain
                // reads through. Without it a player registered during the load could take one of
                // the ids counted up from firstId.
                await ExecuteAsync(connection, transaction, "LOCK TABLE players IN EXCLUSIVE MODE", cancellationToken).ConfigureAwait(false);
                var firstId = await NextIdAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
                // Takes one reaching number per seeded player in a single step, so the seeded
                // scores have their places in the same order as submitted ones.
                var firstSequence = await TakeSequencesAsync(connection, transaction, request.Count, cancellationToken).ConfigureAwait(false);
                // Made into a list because the rows are gone through up to three times and counted
                // at the end.
                var rows = SeedRows.Make(request, firstId, firstSequence).ToList();
                var npgsql = (NpgsqlConnection)connection;
                // The block ends the importer before the next one begins, as a connection can run
                // only one COPY at a time.
                await using (var players = await npgsql.BeginBinaryImportAsync("COPY players (id, username, username_key, password_hash, display_name, created_at) FROM STDIN (FORMAT BINARY)", cancellationToken).ConfigureAwait(false))
                {
                    foreach (var (id, username, _, _) in rows)
                    {
                        await players.StartRowAsync(cancellationToken).ConfigureAwait(false);
                        await players.WriteAsync(id, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
                        await players.WriteAsync(username, NpgsqlDbType.Text, cancellationToken).ConfigureAwait(false);
                        // The key is the lower-case form of the name, made with the invariant
                        // culture so that it does not depend on the server's locale. The name
                        // itself goes in twice, as username and as display name.
                        await players.WriteAsync(username.ToLowerInvariant(), NpgsqlDbType.Text, cancellationToken).ConfigureAwait(false);
                        // One hash serves all the seeded players, so the load does not pay for
                        // hashing a password per row.
                        await players.WriteAsync(request.PasswordHash, NpgsqlDbType.Text, cancellationToken).ConfigureAwait(false);
                        await players.WriteAsync(username, NpgsqlDbType.Text, cancellationToken).ConfigureAwait(false);
                        await players.WriteAsync(createdAt, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
                    }

                    await players.CompleteAsync(cancellationToken).ConfigureAwait(false);
                }

                // One score per player, under the same id as the row above, with the reaching
                // number that breaks ties between equal values.
                await using (var statistics = await npgsql.BeginBinaryImportAsync("COPY player_statistics (player_id, statistic, value, reached_seq, updated_at) FROM STDIN (FORMAT BINARY)", cancellationToken).ConfigureAwait(false))
                {
                    foreach (var (id, _, value, sequence) in rows)
                    {
                        await statistics.StartRowAsync(cancellationToken).ConfigureAwait(false);
                        await statistics.WriteAsync(id, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
                        await statistics.WriteAsync(StatisticNames.HighScoreLog2, NpgsqlDbType.Text, cancellationToken).ConfigureAwait(false);
                        await statistics.WriteAsync(value, NpgsqlDbType.Integer, cancellationToken).ConfigureAwait(false);
                        await statistics.WriteAsync(sequence, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
                        await statistics.WriteAsync(createdAt, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
                    }

                    await statistics.CompleteAsync(cancellationToken).ConfigureAwait(false);
                }

                // Without a headroom no games are made, and the seeded players have nothing to
                // prove a bounded submit with. With it each player gets one finished game whose
                // value SubmitSql can find as the verified best.
                if (request.VerifiedHeadroom is not null)
                {
                    await using var games = await npgsql.BeginBinaryImportAsync(
                        "COPY games (id, player_id, seed, issued_at, expires_at, starting_diamonds, input_count, score, value, level, drops, finished, refused, ranked, updated_at) FROM STDIN (FORMAT BINARY)",
                        cancellationToken).ConfigureAwait(false);
                    foreach (var (id, _, value, _) in rows)
                    {
                        // The game's value is worked out from the player's score and the request's
                        // headroom, so it need not equal the score stored above.
                        var verified = SeedRows.VerifiedValue(request, value);
                        await games.StartRowAsync(cancellationToken).ConfigureAwait(false);
                        await games.WriteAsync(SeedRows.GameId(id), NpgsqlDbType.Text, cancellationToken).ConfigureAwait(false);
                        await games.WriteAsync(id, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
                        await games.WriteAsync(0L, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
                        await games.WriteAsync(createdAt, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
                        // The expiry is the moment of issue, so the game has no time left to run.
                        await games.WriteAsync(createdAt, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
                        await games.WriteAsync(0, NpgsqlDbType.Integer, cancellationToken).ConfigureAwait(false);
                        // SubmitSql accepts a game as proof only with an input count above 0, so
                        // the count is 1 although no row is written to game_inputs.
                        await games.WriteAsync(1, NpgsqlDbType.Integer, cancellationToken).ConfigureAwait(false);
                        // The score is decoded from the logarithmic value written next, so the two
                        // columns describe the same result.
                        await games.WriteAsync(HighScoreLog2.Decode(verified), NpgsqlDbType.Double, cancellationToken).ConfigureAwait(false);
                        await games.WriteAsync(verified, NpgsqlDbType.Integer, cancellationToken).ConfigureAwait(false);
                        await games.WriteAsync(0, NpgsqlDbType.Integer, cancellationToken).ConfigureAwait(false);
                        await games.WriteAsync(0, NpgsqlDbType.Integer, cancellationToken).ConfigureAwait(false);
                        await games.WriteAsync(1, NpgsqlDbType.Integer, cancellationToken).ConfigureAwait(false);
                        // Not refused, the other condition for a game to count as proof; the 0
                        // after it leaves the game unranked.
                        await games.WriteAsync(0, NpgsqlDbType.Integer, cancellationToken).ConfigureAwait(false);
                        await games.WriteAsync(0, NpgsqlDbType.Integer, cancellationToken).ConfigureAwait(false);
                        await games.WriteAsync(createdAt, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
                    }

                    // Like the two streams before it, this one keeps nothing unless it is
                    // completed.
                    await games.CompleteAsync(cancellationToken).ConfigureAwait(false);
                }

                // explicit ids leave the identity behind: move it past them
                await ExecuteAsync(connection, transaction, "SELECT setval(pg_get_serial_sequence('players', 'id'), (SELECT MAX(id) FROM players))", cancellationToken).ConfigureAwait(false);
                return rows.Count;
            },
            cancellationToken).ConfigureAwait(false);

    /// <summary>Gathers the planner's statistics of <paramref name="tables"/> (names of the store's own tables, never outside text).</summary>
    private Task MeasureAsync(IReadOnlyList<string> tables, CancellationToken cancellationToken) =>
        ReadAsync(
            async connection =>
            {
                // Table names cannot be parameters, so they are joined into the text. Those found
                // by UnmeasuredTablesSql are already quoted by quote_ident; a caller that passes
                // names by hand must give them in a form that needs no quotes.
                await ExecuteAsync(connection, null, "ANALYZE " + string.Join(", ", tables), cancellationToken).ConfigureAwait(false);
                return 0;
            },
            cancellationToken);

    /// <summary>
    /// Finds the tables that hold data but have no row estimate and measures them. ANALYZE sets the
    /// estimate, so the next start finds nothing to do for the same tables.
    /// </summary>
    protected override async Task AfterMigrationAsync(CancellationToken cancellationToken)
    {
        var unmeasured = await ReadAsync(
            connection => QueryAsync(
                connection,
                null,
                UnmeasuredTablesSql,
                [],
                async reader =>
                {
                    var names = new List<string>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        names.Add(reader.GetString(0));
                    }

                    return names;
                },
                cancellationToken),
            cancellationToken).ConfigureAwait(false);
        // The check is needed for more than saving a call: ANALYZE with no table named would
        // measure the whole database.
        if (unmeasured.Count > 0)
        {
            await MeasureAsync(unmeasured, cancellationToken).ConfigureAwait(false);
            Logger.LogInformation("Gathered the planner's statistics of {Tables}, which held rows and had none", string.Join(", ", unmeasured));
        }
    }

    /// <summary>
    /// Answers one outcome per write, in the order given. A write with no ProvenUpTo always
    /// competes; one with a bound competes only if the player's best verified game reaches it: with
    /// a best of 28, a bound of 28 passes and one of 30 comes back as unproven with 28. Of the
    /// writes left, the highest per player and statistic is stored if it beats the row. With the
    /// counter at 100, three writes move it to 103 and their places 1 to 3 stand for 101 to 103;
    /// numbers of writes not stored stay unused.
    /// </summary>
    public override async Task<IReadOnlyList<SubmitOutcome>> SubmitBestAsync(IReadOnlyList<SubmitWrite> writes, long now, CancellationToken cancellationToken)
    {
        // One entry per player and statistic, however many writes named them: the row as it stands
        // after the batch, and whether this batch wrote it.
        var stored = new Dictionary<(long, string), (int Value, long Sequence, bool Written)>(writes.Count);
        // Both arrays go by the index of the write, since one player can have a write that lacks
        // proof and another that counts.
        var unproven = new bool[writes.Count];
        var provenBests = new int[writes.Count];
        try
        {
            await using var connection = await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            // No transaction is opened here, so the commands share the implicit one of the batch.
            // Their order matters: SubmitSql and MarkRankedSql both subtract the batch size from
            // the counter to find where it stood, which holds only after the first command has
            // raised it.
            await using var batch = new NpgsqlBatch(connection)
            {
                BatchCommands =
                {
                    new NpgsqlBatchCommand(TakeSequencesSql) { Parameters = { new NpgsqlParameter<long> { TypedValue = writes.Count } } },
                    new NpgsqlBatchCommand(SubmitSql)
                    {
                        Parameters =
                        {
                            new NpgsqlParameter<long[]> { TypedValue = [.. writes.Select(w => w.PlayerId)] },
                            new NpgsqlParameter<string[]> { TypedValue = [.. writes.Select(w => w.Statistic)] },
                            new NpgsqlParameter<int[]> { TypedValue = [.. writes.Select(w => w.Value)] },
                            new NpgsqlParameter<long[]> { TypedValue = [.. Enumerable.Range(1, writes.Count).Select(place => (long)place)] },
                            new NpgsqlParameter<int?[]> { TypedValue = [.. writes.Select(w => w.ProvenUpTo)] },
                            new NpgsqlParameter<long> { TypedValue = writes.Count },
                            new NpgsqlParameter<long> { TypedValue = now },
                        },
                    },
                },
            };
            // Left out when no write names a game, which saves a statement. When it runs, it sets
            // the named game to ranked and the player's former one back to 0, and only if the
            // row's reaching number shows that this very write was stored.
            if (writes.Any(w => w.RankedGame is not null))
            {
                batch.BatchCommands.Add(new NpgsqlBatchCommand(MarkRankedSql)
                {
                    Parameters =
                    {
                        new NpgsqlParameter<long[]> { TypedValue = [.. writes.Select(w => w.PlayerId)] },
                        new NpgsqlParameter<string[]> { TypedValue = [.. writes.Select(w => w.Statistic)] },
                        new NpgsqlParameter<string?[]> { TypedValue = [.. writes.Select(w => w.RankedGame)] },
                        new NpgsqlParameter<long[]> { TypedValue = [.. Enumerable.Range(1, writes.Count).Select(place => (long)place)] },
                        new NpgsqlParameter<long> { TypedValue = writes.Count },
                    },
                });
            }

            // The statements stay prepared on the pooled connection, so later batches there skip
            // the parsing. Passing arrays keeps the text the same for every batch size, and so the
            // statements can be used again.
            await batch.PrepareAsync(cancellationToken).ConfigureAwait(false);
            await using var reader = await batch.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            // The counter's UPDATE returns no columns, so the reader already stands on the rows of
            // SubmitSql.
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                // The fifth column tells the rows apart: 1 is a score just written, 0 a stored
                // score that was not beaten, 2 a write without proof.
                var kind = reader.GetInt32(4);
                if (kind == 2)
                {
                    // Places count from 1 in the statement, so place 3 is the write at index 2.
                    var k = (int)reader.GetInt64(5) - 1;
                    unproven[k] = true;
                    // In these rows the value column carries the best verified value, or 0 if the
                    // player has no verified game.
                    provenBests[k] = reader.GetInt32(2);
                }
                else
                {
                    stored[(reader.GetInt64(0), reader.GetString(1))] = (reader.GetInt32(2), reader.GetInt64(3), kind == 1);
                }
            }

            // the marks' statement has run (and the batch committed) only once every result is read
            while (await reader.NextResultAsync(cancellationToken).ConfigureAwait(false))
            {
            }
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            // Only failures to reach the server are turned into this error; other SQL errors and
            // cancellation pass through unchanged.
            throw Unavailable(e);
        }

        // the statement chose the same write of each player as this does
        var best = BestOfBatch(writes, unproven);
        // BestOfBatch must rank as the statement does, by highest value and then earliest place.
        // If the two differed, Improved would be given to the wrong write.
        var outcomes = new SubmitOutcome[writes.Count];
        for (var k = 0; k < writes.Count; k++)
        {
            var key = (writes[k].PlayerId, writes[k].Statistic);
            // Take a stored 9 and writes of 10 and 12 by the same player: both answer 12 with the
            // same sequence, but only the second is Improved. A write of 9 alone answers the old
            // row and no improvement, because an equal value does not replace it. When there is no
            // row at all, nothing could be inserted since the player does not exist.
            outcomes[k] = unproven[k]
                ? new SubmitOutcome(provenBests[k], 0, Improved: false, Unproven: true)
                : stored.TryGetValue(key, out var row)
                    ? new SubmitOutcome(row.Value, row.Sequence, Improved: row.Written && best[key] == k)
                    : new SubmitOutcome(0, 0, Improved: false, PlayerFound: false);
        }

        return outcomes;
    }

    /// <summary>
    /// Answers for each write whether it was kept. A game holding 40 inputs takes a batch with
    /// HeldBefore 40 and InputCount 55, and stores its bytes from index 40; a second batch that
    /// also follows 40 then finds 55 and is turned down. False also comes back for a refused or
    /// unknown game. Successive batches of one game need separate calls, since the statement
    /// compares each with the count from before it ran.
    /// </summary>
    public override async Task<IReadOnlyList<bool>> SaveProgressAsync(IReadOnlyList<GameProgressWrite> writes, CancellationToken cancellationToken)
    {
        // All false at first: the statement returns only the places it kept, so a write that is
        // turned down leaves no row to read.
        var kept = new bool[writes.Count];
        try
        {
            await using var connection = await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            // A single statement without a transaction commits by itself, so the game's new count
            // and its inputs go in together or not at all. starting_diamonds is filled only while
            // it is null; later values for it are ignored.
            await using var command = new NpgsqlCommand(SaveProgressSql, connection)
            {
                Parameters =
                {
                    new NpgsqlParameter<string[]> { TypedValue = [.. writes.Select(w => w.GameId)] },
                    new NpgsqlParameter<int?[]> { TypedValue = [.. writes.Select(w => w.StartingDiamonds)] },
                    new NpgsqlParameter<int[]> { TypedValue = [.. writes.Select(w => w.HeldBefore)] },
                    new NpgsqlParameter<byte[][]> { TypedValue = [.. writes.Select(w => w.NewInputs)] },
                    new NpgsqlParameter<int[]> { TypedValue = [.. writes.Select(w => w.InputCount)] },
                    new NpgsqlParameter<double[]> { TypedValue = [.. writes.Select(w => w.Score)] },
                    new NpgsqlParameter<int[]> { TypedValue = [.. writes.Select(w => w.Value)] },
                    new NpgsqlParameter<int[]> { TypedValue = [.. writes.Select(w => w.Level)] },
                    new NpgsqlParameter<int[]> { TypedValue = [.. writes.Select(w => w.Drops)] },
                    new NpgsqlParameter<int[]> { TypedValue = [.. writes.Select(w => w.Finished ? 1 : 0)] },
                    new NpgsqlParameter<long[]> { TypedValue = [.. writes.Select(w => w.UpdatedAt)] },
                    new NpgsqlParameter<int[]> { TypedValue = [.. Enumerable.Range(0, writes.Count)] },
                },
            };
            // The text is the same for any number of writes, so a statement prepared once on a
            // pooled connection serves later groups too.
            await command.PrepareAsync(cancellationToken).ConfigureAwait(false);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                // The places sent here start at 0 and serve as the index directly, unlike those of
                // SubmitBestAsync, which start at 1.
                kept[reader.GetInt32(0)] = true;
            }
        }
        catch (Exception e) when (IsUnavailable(e))
        {
            // When the connection breaks, the writes may or may not have been committed. A batch
            // with new inputs that is sent again cannot be added twice, because the count it
            // follows has moved on by then; it comes back as false.
            throw Unavailable(e);
        }

        return kept;
    }

    /// <summary>
    /// Closes the pool, after which the store can open no more connections.
    /// </summary>
    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();

    /// <summary>
    /// The connection comes from the pool, and the caller has to dispose it to give it back.
    /// </summary>
    protected override async ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken) =>
        await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);

    /// <summary>
    /// Waits until no other session holds the key. The lock belongs to the transaction and goes
    /// with its commit or rollback, so the migration must run in this same transaction to be
    /// covered.
    /// </summary>
    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, "SELECT pg_advisory_xact_lock(@key)", [("key", MigrationLock)]);
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// PostgresException derives from NpgsqlException and must be tested first, or each SQL error
    /// would count as an outage. Of the errors the server reports, those of the classes for
    /// connections (08) and lacking resources (53), and the 57P states such as a shutdown, count as
    /// unavailable. A unique violation, 23505, does not, and neither does a cancelled query, 57014,
    /// which lacks the P.
    /// </summary>
    protected override bool IsUnavailable(Exception exception) => exception switch
    {
        PostgresException e => e.SqlState.StartsWith("08", StringComparison.Ordinal)
            || e.SqlState.StartsWith("57P", StringComparison.Ordinal)
            || e.SqlState.StartsWith("53", StringComparison.Ordinal),
        NpgsqlException => true,
        TimeoutException or System.Net.Sockets.SocketException or IOException => true,
        _ => false,
    };

    /// <summary>
    /// Idle connections to a server that went away would fail one by one as requests took them.
    /// Clearing closes them at once, and those in use are closed when they are returned.
    /// </summary>
    protected override void OnUnavailable() => dataSource.Clear();

    /// <summary>
    /// Null means that the error was something other than a unique violation. A violation whose
    /// constraint has no name still gives a string, so callers must test for null and not for an
    /// empty name.
    /// </summary>
    protected override string? UniqueViolation(DbException exception) =>
        exception is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation } e ? e.ConstraintName ?? string.Empty : null;
}
