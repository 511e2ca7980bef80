/*
 * Keeps the raw events, the claims on their sequence numbers, the players seen and the count
 * tables, and drops what has aged out. PrepareEventDaysAsync has to come before InsertEventsAsync
 * for the same days, since PostgreSQL refuses a row of a partitioned table that no partition
 * covers. The methods that take a connection and a transaction do their work inside the caller's,
 * so their rows stand or fall with it, while preparing and dropping days go through WriteAsync on
 * their own. The dictionary of known days is the state they share: preparing a day adds it and
 * dropping a day takes it out.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using Npgsql;
using NpgsqlTypes;

namespace Quillmoor.Backend.Postgres;

/// <summary>
/// The events on PostgreSQL: the raw events in one partition per day, made as the first events
/// of a day arrive and dropped whole when they pass the retention; a batch goes in by binary
/// COPY, and its sequence numbers, players and counts each in one statement over arrays.
/// </summary>
internal sealed partial class PostgresStore
{
    /// <summary>
    /// The days whose partition this process has seen made, used as a set: the value is true for
    /// each entry. It begins empty, so the first event of a day after a start sends the CREATE
    /// again, which changes nothing when the table exists.
    /// </summary>
    private readonly ConcurrentDictionary<int, bool> partitions = new();

    /// <summary>
    /// The day is a plain integer and the partition key, so the parent table holds no rows itself
    /// and each day needs its own child table.
    /// </summary>
    protected override string PartitionedByDay => " PARTITION BY RANGE (day)";

    /// <summary>
    /// Days below firstKeptDay go and that day itself stays: with 100, events_d99 is dropped and
    /// events_d100 kept. Each partition goes in a WriteAsync of its own, so a failure half way does
    /// not bring back the ones already dropped, and the next run lists whatever is left.
    /// </summary>
    public override async Task DropEventsBeforeAsync(int firstKeptDay, CancellationToken cancellationToken)
    {
        // The catalog is asked rather than the dictionary, which knows only the days prepared by
        // this process and not those of earlier runs or other instances.
        var old = await ReadAsync(
            connection => QueryAsync(
                connection,
                null,
                "SELECT c.relname FROM pg_inherits i JOIN pg_class c ON c.oid = i.inhrelid JOIN pg_class p ON p.oid = i.inhparent WHERE p.relname = 'events'",
                [],
                async reader =>
                {
                    var names = new List<(string Name, int Day)>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        var name = reader.GetString(0);
                        // The prefix is eight characters long, so the number starts at index 8.
                        // NumberStyles.None takes digits alone, without sign or spaces, so a
                        // partition with any other kind of name is passed over and never dropped.
                        if (name.StartsWith("events_d", StringComparison.Ordinal) && int.TryParse(name.AsSpan(8), NumberStyles.None, CultureInfo.InvariantCulture, out var day) && day < firstKeptDay)
                        {
                            names.Add((name, day));
                        }
                    }

                    return names;
                },
                cancellationToken),
            cancellationToken).ConfigureAwait(false);
        foreach (var (name, day) in old)
        {
            // the name is made here from a number, never from outside text
            await WriteAsync(
                async (connection, transaction) =>
                {
                    // IF EXISTS covers another instance that listed the same partition and dropped
                    // it first.
                    await ExecuteAsync(connection, transaction, $"DROP TABLE IF EXISTS {name}", cancellationToken).ConfigureAwait(false);
                    return 0;
                },
                cancellationToken).ConfigureAwait(false);
            // Without this, a late event of the dropped day would find the day marked as present,
            // skip the CREATE and fail on insert.
            partitions.TryRemove(day, out _);
        }

        // The claims are deleted row by row, and only after the partitions are gone. Once a claim
        // is deleted, the same installation and sequence number would be claimed as new.
        await WriteAsync(
            (connection, transaction) => NonQueryAsync(connection, transaction, "DELETE FROM event_seqs WHERE day < @day", [("day", firstKeptDay)], cancellationToken),
            cancellationToken).ConfigureAwait(false);
    }

    protected override async Task PrepareEventDaysAsync(IReadOnlyList<int> days, CancellationToken cancellationToken)
    {
        foreach (var day in days)
        {
            // A known day costs no round trip, which is the usual case once the first events of
            // the day are in.
            if (partitions.ContainsKey(day))
            {
                continue;
            }

            try
            {
                // IF NOT EXISTS does not settle a race: two instances can both find no table, and
                // the slower one then fails with one of the two states caught below.
                await WriteAsync(
                    async (connection, transaction) =>
                    {
                        // The lower bound is included and the upper one is not, so FROM (20000) TO
                        // (20001) holds day 20000 alone. The numbers stand in the text because a
                        // CREATE TABLE takes no parameters.
                        await ExecuteAsync(connection, transaction, string.Create(CultureInfo.InvariantCulture, $"CREATE TABLE IF NOT EXISTS events_d{day} PARTITION OF events FOR VALUES FROM ({day}) TO ({day + 1})"), cancellationToken).ConfigureAwait(false);
                        return 0;
                    },
                    cancellationToken).ConfigureAwait(false);
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DuplicateTable or PostgresErrorCodes.UniqueViolation)
            {
                // another instance made it at the same moment
            }

            // Reached after a lost race too, since the table exists then. Any other failure leaves
            // the loop before this line, so the day is tried again next time.
            partitions[day] = true;
        }
    }

    /// <summary>
    /// Answers the pairs that were new, so that the caller can tell fresh events from ones sent
    /// again. ON CONFLICT DO NOTHING skips a row that meets a stored key and RETURNING lists only
    /// rows that went in: with (a, 1) stored, claiming (a, 1) and (a, 2) gives (a, 2) alone.
    /// </summary>
    protected override async Task<HashSet<(string Installation, long Seq)>> ClaimEventSeqsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<(string Installation, long Seq, int Day)> keys, CancellationToken cancellationToken)
    {
        // The three arrays are read from the same list in the same order, and unnest puts their
        // nth items together as the nth row. The parameters have no names, so their order here is
        // what ties them to $1, $2 and $3.
        await using var command = new NpgsqlCommand(
            """
            INSERT INTO event_seqs (installation, seq, day) SELECT * FROM unnest($1::text[], $2::bigint[], $3::integer[])
            ON CONFLICT DO NOTHING RETURNING installation, seq
            """,
            (NpgsqlConnection)connection,
            (NpgsqlTransaction)transaction)
        {
            Parameters =
            {
                new NpgsqlParameter<string[]> { TypedValue = [.. keys.Select(k => k.Installation)] },
                new NpgsqlParameter<long[]> { TypedValue = [.. keys.Select(k => k.Seq)] },
                new NpgsqlParameter<int[]> { TypedValue = [.. keys.Select(k => k.Day)] },
            },
        };
        var claimed = new HashSet<(string, long)>(keys.Count);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            claimed.Add((reader.GetString(0), reader.GetInt64(1)));
        }

        return claimed;
    }

    protected override async Task InsertEventsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<IncomingEvent> events, CancellationToken cancellationToken)
    {
        // Binary COPY converts nothing: the values of each row must come in the order of this
        // column list and with the type of their column, so a new column needs a write at the same
        // place in the loop.
        await using var copy = await ((NpgsqlConnection)connection).BeginBinaryImportAsync(
            "COPY events (day, received_at, player_id, installation, session, seq, name, params, client_time, test_group) FROM STDIN (FORMAT BINARY)",
            cancellationToken).ConfigureAwait(false);
        foreach (var e in events)
        {
            await copy.StartRowAsync(cancellationToken).ConfigureAwait(false);
            await copy.WriteAsync(e.Day, NpgsqlDbType.Integer, cancellationToken).ConfigureAwait(false);
            await copy.WriteAsync(e.ReceivedAt, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
            await copy.WriteAsync(e.PlayerId, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
            await copy.WriteAsync(e.Installation, NpgsqlDbType.Text, cancellationToken).ConfigureAwait(false);
            if (e.Session is null)
            {
                await copy.WriteNullAsync(cancellationToken).ConfigureAwait(false);
            }
            else
            {
                await copy.WriteAsync(e.Session, NpgsqlDbType.Text, cancellationToken).ConfigureAwait(false);
            }

            await copy.WriteAsync(e.Seq, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
            await copy.WriteAsync(e.Name, NpgsqlDbType.Text, cancellationToken).ConfigureAwait(false);
            await copy.WriteAsync(e.ParamsJson, NpgsqlDbType.Text, cancellationToken).ConfigureAwait(false);
            if (e.ClientTime is { } client)
            {
                await copy.WriteAsync(client, NpgsqlDbType.Bigint, cancellationToken).ConfigureAwait(false);
            }
            else
            {
                await copy.WriteNullAsync(cancellationToken).ConfigureAwait(false);
            }

            await copy.WriteAsync(e.Group, NpgsqlDbType.Text, cancellationToken).ConfigureAwait(false);
        }

        // The rows count only from here. If an exception skips this call, disposing the importer
        // cancels the COPY and none of them is kept.
        await copy.CompleteAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Adds the players not yet known and answers their ids; known ones keep their row as it is.
    /// Only PlayerId and FirstDay are read: a new row starts with last_day -1 and max_level 0,
    /// whatever the record holds, until UpdatePlayersSeenAsync sets them.
    /// </summary>
    protected override async Task<HashSet<long>> InsertPlayersSeenAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<PlayerSeen> players, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(
            """
            INSERT INTO players_seen (player_id, first_day, last_day, max_level) SELECT p, f, -1, 0 FROM unnest($1::bigint[], $2::integer[]) AS u (p, f)
            ON CONFLICT DO NOTHING RETURNING player_id
            """,
            (NpgsqlConnection)connection,
            (NpgsqlTransaction)transaction)
        {
            Parameters =
            {
                new NpgsqlParameter<long[]> { TypedValue = [.. players.Select(p => p.PlayerId)] },
                new NpgsqlParameter<int[]> { TypedValue = [.. players.Select(p => p.FirstDay)] },
            },
        };
        var added = new HashSet<long>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            added.Add(reader.GetInt64(0));
        }

        return added;
    }

    /// <summary>
    /// The row locks last until the caller's transaction ends, so the values read here cannot
    /// change before UpdatePlayersSeenAsync writes them back. A player without a row is missing
    /// from the result, not given a default.
    /// </summary>
    protected override async Task<Dictionary<long, PlayerSeen>> LoadPlayersSeenAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<long> players, CancellationToken cancellationToken)
    {
        // locked in the order of their ids, so that instances counting the same players wait rather than deadlock
        await using var command = new NpgsqlCommand(
            "SELECT player_id, first_day, last_day, max_level FROM players_seen WHERE player_id = ANY($1) ORDER BY player_id FOR UPDATE",
            (NpgsqlConnection)connection,
            (NpgsqlTransaction)transaction)
        {
            Parameters = { new NpgsqlParameter<long[]> { TypedValue = [.. players] } },
        };
        var seen = new Dictionary<long, PlayerSeen>(players.Count);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            seen[reader.GetInt64(0)] = new PlayerSeen(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3));
        }

        return seen;
    }

    /// <summary>
    /// Sets last_day and max_level to the given values outright instead of comparing them with the
    /// stored ones, so it relies on the rows having been locked by LoadPlayersSeenAsync in the same
    /// transaction. Each player may appear once: of two entries PostgreSQL would apply one, without
    /// saying which.
    /// </summary>
    protected override async Task UpdatePlayersSeenAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<PlayerSeen> players, CancellationToken cancellationToken)
    {
        if (players.Count == 0)
        {
            return;
        }

        await using var command = new NpgsqlCommand(
            "UPDATE players_seen s SET last_day = u.l, max_level = u.m FROM unnest($1::bigint[], $2::integer[], $3::integer[]) AS u (p, l, m) WHERE s.player_id = u.p",
            (NpgsqlConnection)connection,
            (NpgsqlTransaction)transaction)
        {
            Parameters =
            {
                new NpgsqlParameter<long[]> { TypedValue = [.. players.Select(p => p.PlayerId)] },
                new NpgsqlParameter<int[]> { TypedValue = [.. players.Select(p => p.LastDay)] },
                new NpgsqlParameter<int[]> { TypedValue = [.. players.Select(p => p.MaxLevel)] },
            },
        };
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Adds each row's numbers to the stored ones, or inserts the row when its key is new: a stored
    /// 5 and an added 3 give 8. The rows must have distinct keys, because ON CONFLICT DO UPDATE
    /// fails when one statement meets the same row twice.
    /// </summary>
    protected override async Task AddCountsAsync(DbConnection connection, DbTransaction transaction, CountTable table, IReadOnlyList<CountRow> rows, CancellationToken cancellationToken)
    {
        // Keys come first and counts after them, here and in the types and parameters below; the
        // three orders must stay the same.
        var columns = table.Keys.Select(k => k.Column).Concat(table.Counts).ToList();
        var types = table.Keys.Select(k => k.Type).Concat(table.Counts.Select(_ => "bigint")).ToList();
        // With an integer key, a text key and one count this gives "$1::integer[], $2::text[],
        // $3::bigint[]".
        var arrays = string.Join(", ", types.Select((type, n) => $"${n + 1}::{type}[]"));
        await using var command = new NpgsqlCommand(
            $"""
            INSERT INTO {table.Name} ({string.Join(", ", columns)}) SELECT * FROM unnest({arrays})
            ON CONFLICT ({string.Join(", ", table.Keys.Select(k => k.Column))}) DO UPDATE SET {string.Join(", ", table.Counts.Select(c => $"{c} = {table.Name}.{c} + excluded.{c}"))}
            """,
            (NpgsqlConnection)connection,
            (NpgsqlTransaction)transaction);
        for (var c = 0; c < table.Keys.Count; c++)
        {
            var column = c;
            // A key column is sent as strings when its type is "text" and as 32-bit integers
            // otherwise, so a key of another type needs a branch of its own.
            command.Parameters.Add(table.Keys[c].Type == "text"
                ? new NpgsqlParameter<string[]> { TypedValue = [.. rows.Select(r => (string)r.Key[column])] }
                : new NpgsqlParameter<int[]> { TypedValue = [.. rows.Select(r => (int)r.Key[column])] });
        }

        // The count arrays take the parameter numbers after the last key, and are bigint whatever
        // the table.
        for (var c = 0; c < table.Counts.Count; c++)
        {
            var column = c;
            command.Parameters.Add(new NpgsqlParameter<long[]> { TypedValue = [.. rows.Select(r => r.Adds[column])] });
        }

        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }
}
