/*
 * Stores batches of events, keeps running counts from them and reads both back. IngestAsync
 * prepares the days, then in one transaction claims the sequence numbers, stores only the newly
 * claimed events, updates players_seen and adds the tallies. The order matters, because the
 * tallies need each player's state from before the batch and the set of players who are new. The
 * protected virtual steps are row-by-row versions that a dialect can replace, and they have to
 * keep the same answers. Deleting events leaves the counts as they are.
 */
using System.Data.Common;

namespace Quillmoor.Backend;

/// <summary>
/// The events' SQL: a batch is kept in one transaction with everything it adds to the counts, so
/// a batch acknowledged is stored and counted once, whatever happens after. The statements that
/// carry many rows are the dialect's (one per row on SQLite, where they cost no round trip;
/// arrays and COPY on PostgreSQL).
/// </summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// The answers line up with the batch by index: true means the event was stored now, false
    /// means it was a repeat. An empty batch returns at once without opening a transaction.
    /// </summary>
    public Task<IReadOnlyList<bool>> IngestEventsAsync(IReadOnlyList<IncomingEvent> events, CancellationToken cancellationToken)
    {
        if (events.Count == 0)
        {
            return Task.FromResult<IReadOnlyList<bool>>([]);
        }

        return IngestAsync(events, cancellationToken);
    }

    private async Task<IReadOnlyList<bool>> IngestAsync(IReadOnlyList<IncomingEvent> events, CancellationToken cancellationToken)
    {
        // Runs before the write begins, outside the batch's transaction, with each day named once.
        // The events cannot be inserted until their days have a place.
        await PrepareEventDaysAsync(events.Select(e => e.Day).Distinct().ToList(), cancellationToken).ConfigureAwait(false);
        return await WriteAsync<IReadOnlyList<bool>>(
            async (connection, transaction) =>
            {
                // the same event twice in one batch is kept once, as if sent again
                var firstOf = new Dictionary<(string, long), int>();
                for (var k = 0; k < events.Count; k++)
                {
                    // TryAdd keeps the first index and ignores later ones. For (A,7), (A,8), (A,7)
                    // the map holds (A,7) at 0 and (A,8) at 1.
                    firstOf.TryAdd((events[k].Installation, events[k].Seq), k);
                }

                // Keys are claimed in one fixed order, ordinal by installation and then by number,
                // so two overlapping batches wait for each other in the same direction and not in
                // a circle. The day stored with a key is that of its first event in the batch.
                var claimed = await ClaimEventSeqsAsync(connection, transaction, [.. firstOf.Keys.OrderBy(key => key.Item1, StringComparer.Ordinal).ThenBy(key => key.Item2).Select(key => (key.Item1, key.Item2, events[firstOf[key]].Day))], cancellationToken).ConfigureAwait(false);
                var fresh = new bool[events.Count];
                var kept = new List<IncomingEvent>(claimed.Count);
                for (var k = 0; k < events.Count; k++)
                {
                    var key = (events[k].Installation, events[k].Seq);
                    // Both tests are needed: a claimed key also matches its later copies in the
                    // batch. With (A,7) at positions 0 and 2, only position 0 is marked, and
                    // neither is if the key was stored by an earlier batch.
                    if (firstOf[key] == k && claimed.Contains(key))
                    {
                        fresh[k] = true;
                        kept.Add(events[k]);
                    }
                }

                // A batch made up of repeats ends here with all answers false, before players or
                // counts are touched.
                if (kept.Count == 0)
                {
                    return fresh;
                }

                await InsertEventsAsync(connection, transaction, kept, cancellationToken).ConfigureAwait(false);

                // Sorted by player id, so the players_seen steps below go through the players in
                // one order in each batch.
                var firstDays = new SortedDictionary<long, int>();
                foreach (var e in kept)
                {
                    // Keeps the earliest day of each player, as events may arrive out of order.
                    // The int.MaxValue default lets the first event win: days 102 and then 100
                    // give 102 and then 100.
                    firstDays[e.PlayerId] = Math.Min(firstDays.GetValueOrDefault(e.PlayerId, int.MaxValue), e.Day);
                }

                // Has to come before the load below, so new players have a row to read. They start
                // with last day -1 and level 0, while a known player's row and first day stay
                // untouched.
                var added = await InsertPlayersSeenAsync(connection, transaction, [.. firstDays.Select(p => new PlayerSeen(p.Key, p.Value, -1, 0))], cancellationToken).ConfigureAwait(false);
                var seen = await LoadPlayersSeenAsync(connection, transaction, [.. firstDays.Keys], cancellationToken).ConfigureAwait(false);
                // Works from the kept events only, so an event sent again adds nothing. The loaded
                // state is still the one from before this batch, because the update of the players
                // comes after it.
                var tallies = EventTallies.Of(kept, seen, added);
                await UpdatePlayersSeenAsync(connection, transaction, tallies.ChangedPlayers, cancellationToken).ConfigureAwait(false);
                foreach (var (table, rows) in tallies.Rows())
                {
                    if (rows.Count > 0)
                    {
                        await AddCountsAsync(connection, transaction, table, rows, cancellationToken).ConfigureAwait(false);
                    }
                }

                // Returned with the transaction's work complete, so a true answer covers the
                // event, its player's state and its counts together.
                return fresh;
            },
            cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Deletes the days below firstKeptDay and keeps that day itself. The counts are not touched,
    /// so totals of dropped days can still be read.
    /// </summary>
    public virtual Task DropEventsBeforeAsync(int firstKeptDay, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                await NonQueryAsync(connection, transaction, "DELETE FROM events WHERE day < @day", [("day", firstKeptDay)], cancellationToken).ConfigureAwait(false);
                // An event is recognised as a repeat only while its row here exists, so sequence
                // numbers are kept for as long as the raw events of the same day.
                return await NonQueryAsync(connection, transaction, "DELETE FROM event_seqs WHERE day < @day", [("day", firstKeptDay)], cancellationToken).ConfigureAwait(false);
            },
            cancellationToken);

    /// <summary>
    /// Reads one group's rows over a range of the table's first key column, both ends included,
    /// sorted by the whole key. The first key column has to hold integers and the table needs a
    /// test_group column. Table and column names are put into the text because SQL parameters can
    /// carry only values.
    /// </summary>
    public Task<IReadOnlyList<CountRow>> ReadCountsAsync(CountTable table, int fromKey, int toKey, string group, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<CountRow>>(
            connection => QueryAsync<IReadOnlyList<CountRow>>(
                connection,
                null,
                $"""
                SELECT {string.Join(", ", table.Keys.Select(k => k.Column).Concat(table.Counts))} FROM {table.Name}
                WHERE {table.Keys[0].Column} BETWEEN @from AND @to AND test_group = @group
                ORDER BY {string.Join(", ", table.Keys.Select(k => k.Column))}
                """,
                [("from", fromKey), ("to", toKey), ("group", group)],
                async reader =>
                {
                    var rows = new List<CountRow>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        var key = new object[table.Keys.Count];
                        for (var c = 0; c < key.Length; c++)
                        {
                            // The declared type picks the getter: text is read as a string and any
                            // other key type as a 32-bit integer.
                            key[c] = table.Keys[c].Type == "text" ? reader.GetString(c) : reader.GetInt32(c);
                        }

                        var adds = new long[table.Counts.Count];
                        for (var c = 0; c < adds.Length; c++)
                        {
                            // Counts follow the keys in the SELECT, so with 3 keys and 2 counts
                            // they are columns 3 and 4.
                            adds[c] = reader.GetInt64(key.Length + c);
                        }

                        rows.Add(new CountRow(key, adds));
                    }

                    return rows;
                },
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Gives the player's latest events by time of receipt, and the higher sequence number first
    /// among equals. The player id is taken from the argument and is not selected, so column 0 is
    /// the installation. Session and client time may be NULL.
    /// </summary>
    public Task<IReadOnlyList<IncomingEvent>> PlayerEventsAsync(long playerId, int count, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<IncomingEvent>>(
            connection => QueryAsync<IReadOnlyList<IncomingEvent>>(
                connection,
                null,
                "SELECT installation, session, seq, name, params, client_time, received_at, day, test_group FROM events WHERE player_id = @p ORDER BY received_at DESC, seq DESC LIMIT @n",
                [("p", playerId), ("n", count)],
                async reader =>
                {
                    var events = new List<IncomingEvent>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        events.Add(new IncomingEvent(
                            playerId,
                            reader.GetString(0),
                            reader.IsDBNull(1) ? null : reader.GetString(1),
                            reader.GetInt64(2),
                            reader.GetString(3),
                            reader.GetString(4),
                            reader.IsDBNull(5) ? null : reader.GetInt64(5),
                            reader.GetInt64(6),
                            reader.GetInt32(7),
                            reader.GetString(8)));
                    }

                    return events;
                },
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// Removes the rows that carry this player's id from three tables in one transaction. The
    /// counts hold no row per player to remove, and event_seqs is left alone, so a forgotten event
    /// that is sent again is still taken for a repeat.
    /// </summary>
    public Task ForgetPlayerEventsAsync(long playerId, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                foreach (var table in new[] { "events", "players_seen", "message_shown" })
                {
                    await NonQueryAsync(connection, transaction, $"DELETE FROM {table} WHERE player_id = @p", [("p", playerId)], cancellationToken).ConfigureAwait(false);
                }

                // WriteAsync expects a result from its callback; the caller sees only a Task.
                return 0;
            },
            cancellationToken);

    public Task<long> CountStoredEventsAsync(CancellationToken cancellationToken) =>
        ReadAsync(async connection => Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM events", [], cancellationToken).ConfigureAwait(false)), cancellationToken);

    /// <summary>Makes sure the raw events of these days have somewhere to go (PostgreSQL's partitions).</summary>
    protected virtual Task PrepareEventDaysAsync(IReadOnlyList<int> days, CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Records the sequence numbers, sorted; answers those not recorded before.</summary>
    protected virtual async Task<HashSet<(string Installation, long Seq)>> ClaimEventSeqsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<(string Installation, long Seq, int Day)> keys, CancellationToken cancellationToken)
    {
        var claimed = new HashSet<(string, long)>();
        // One command is made and run again for each key, with the starting values replaced before
        // every run.
        await using var command = Command(connection, transaction, "INSERT INTO event_seqs (installation, seq, day) VALUES (@i, @s, @d) ON CONFLICT DO NOTHING", [("i", string.Empty), ("s", 0L), ("d", 0)]);
        foreach (var (installation, seq, day) in keys)
        {
            command.Parameters["i"].Value = installation;
            command.Parameters["s"].Value = seq;
            command.Parameters["d"].Value = day;
            // An insert that meets an existing key does nothing and reports 0 rows, so 1 means the
            // key is new. This is what separates fresh events from repeats without a lookup first.
            if (await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1)
            {
                claimed.Add((installation, seq));
            }
        }

        return claimed;
    }

    /// <summary>
    /// Inserts without a conflict clause, so it relies on the caller to pass only events whose
    /// sequence numbers were claimed in the same transaction.
    /// </summary>
    protected virtual async Task InsertEventsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<IncomingEvent> events, CancellationToken cancellationToken)
    {
        await using var command = Command(
            connection,
            transaction,
            """
            INSERT INTO events (day, received_at, player_id, installation, session, seq, name, params, client_time, test_group)
            VALUES (@day, @received, @player, @installation, @session, @seq, @name, @params, @client, @group)
            """,
            [("day", 0), ("received", 0L), ("player", 0L), ("installation", string.Empty), ("session", null), ("seq", 0L), ("name", string.Empty), ("params", string.Empty), ("client", null), ("group", string.Empty)]);
        foreach (var e in events)
        {
            command.Parameters["day"].Value = e.Day;
            command.Parameters["received"].Value = e.ReceivedAt;
            command.Parameters["player"].Value = e.PlayerId;
            command.Parameters["installation"].Value = e.Installation;
            // ADO.NET takes DBNull for SQL NULL, so a missing session or client time is turned
            // into it here.
            command.Parameters["session"].Value = (object?)e.Session ?? DBNull.Value;
            command.Parameters["seq"].Value = e.Seq;
            command.Parameters["name"].Value = e.Name;
            command.Parameters["params"].Value = e.ParamsJson;
            command.Parameters["client"].Value = (object?)e.ClientTime ?? DBNull.Value;
            command.Parameters["group"].Value = e.Group;
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>Records the players not seen before, sorted by id; answers their ids.</summary>
    protected virtual async Task<HashSet<long>> InsertPlayersSeenAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<PlayerSeen> players, CancellationToken cancellationToken)
    {
        var added = new HashSet<long>();
        // The last day and level are fixed in the SQL, so those fields of the PlayerSeen passed in
        // are not used; IngestAsync passes the same -1 and 0.
        await using var command = Command(connection, transaction, "INSERT INTO players_seen (player_id, first_day, last_day, max_level) VALUES (@p, @f, -1, 0) ON CONFLICT DO NOTHING", [("p", 0L), ("f", 0)]);
        foreach (var player in players)
        {
            command.Parameters["p"].Value = player.PlayerId;
            command.Parameters["f"].Value = player.FirstDay;
            if (await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1)
            {
                // Only players whose row was made now are answered, which tells the tallies who is
                // new and who was already known.
                added.Add(player.PlayerId);
            }
        }

        return added;
    }

    /// <summary>The kept state of the players, locked to the end of the transaction where the dialect locks rows.</summary>
    protected virtual async Task<Dictionary<long, PlayerSeen>> LoadPlayersSeenAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<long> players, CancellationToken cancellationToken)
    {
        // Filled only for players with a row; an id without one is missing from the result and
        // gets no default.
        var seen = new Dictionary<long, PlayerSeen>(players.Count);
        await using var command = Command(connection, transaction, "SELECT first_day, last_day, max_level FROM players_seen WHERE player_id = @p", [("p", 0L)]);
        foreach (var player in players)
        {
            command.Parameters["p"].Value = player;
            // Disposed at the end of each pass, because the command cannot run for the next player
            // while its reader is open.
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            if (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                seen[player] = new PlayerSeen(player, reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2));
            }
        }

        return seen;
    }

    /// <summary>
    /// Writes the last day and the highest level and leaves first_day alone, since that is settled
    /// when the row is inserted. A player without a row is skipped silently, so the rows have to be
    /// inserted first.
    /// </summary>
    protected virtual async Task UpdatePlayersSeenAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<PlayerSeen> players, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, "UPDATE players_seen SET last_day = @l, max_level = @m WHERE player_id = @p", [("p", 0L), ("l", 0), ("m", 0)]);
        foreach (var player in players)
        {
            command.Parameters["p"].Value = player.PlayerId;
            command.Parameters["l"].Value = player.LastDay;
            command.Parameters["m"].Value = player.MaxLevel;
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>Adds the rows' amounts to the table's counts, making the rows that are missing; the rows come sorted by key.</summary>
    protected virtual async Task AddCountsAsync(DbConnection connection, DbTransaction transaction, CountTable table, IReadOnlyList<CountRow> rows, CancellationToken cancellationToken)
    {
        // Keys come first and counts after them; the parameters and the two filling loops below
        // depend on this order.
        var columns = table.Keys.Select(k => k.Column).Concat(table.Counts).ToList();
        // Parameters are named by position, c0, c1 and so on, so the names do not depend on the
        // table's columns.
        var parameters = columns.Select((c, n) => ("c" + n, (object?)0L)).ToList();
        // Adds in the database and not in memory: a stored count of 5 with an amount of 3 becomes
        // 8, and a missing row is inserted with 3. The ON CONFLICT clause needs a unique
        // constraint over exactly the table's key columns.
        await using var command = Command(
            connection,
            transaction,
            $"""
            INSERT INTO {table.Name} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", parameters.Select(p => "@" + p.Item1))})
            ON CONFLICT ({string.Join(", ", table.Keys.Select(k => k.Column))}) DO UPDATE SET {string.Join(", ", table.Counts.Select(c => $"{c} = {table.Name}.{c} + excluded.{c}"))}
            """,
            parameters);
        foreach (var row in rows)
        {
            for (var c = 0; c < row.Key.Length; c++)
            {
                command.Parameters[c].Value = row.Key[c];
            }

            for (var c = 0; c < row.Adds.Length; c++)
            {
                // Offset by the key length to land behind the keys, so a row's key must have as
                // many parts as the table has key columns, or amounts would go to the wrong
                // columns.
                command.Parameters[row.Key.Length + c].Value = row.Adds[c];
            }

            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
    }
}
