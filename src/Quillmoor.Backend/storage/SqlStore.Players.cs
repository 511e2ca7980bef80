/*
 * Exports, deletes and moves the rows that belong to one player, driven by the table descriptions
 * in PlayerTables.All. A table's name, columns, condition and optional join statement come from
 * there, so a table added to that list is exported and deleted without changes here. The
 * conditions share the parameters made by OfPlayer. A further query summarises the installations a
 * player's events came from.
 */
using System.Data.Common;
using System.Text.Json;

namespace Quillmoor.Backend;

/// <summary>A player's rows across all tables: the export and the privacy request's deletion.</summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// Writes one JSON object with an array per table, empty if the player has no rows there. The
    /// caller owns the writer, which is flushed but not disposed. If a query fails midway, the JSON
    /// already written stays incomplete.
    /// </summary>
    public Task ExportPlayerAsync(long playerId, Utf8JsonWriter writer, CancellationToken cancellationToken) =>
        ReadAsync(
            async connection =>
            {
                writer.WriteStartObject();
                foreach (var table in PlayerTables.All)
                {
                    writer.WritePropertyName(table.Name);
                    writer.WriteStartArray();
                    // Names, columns and conditions are placed in the SQL text, since identifiers
                    // cannot be parameters; the player's id is sent as one. The block disposes
                    // reader and command before the next table opens its own on the same
                    // connection.
                    await using (var command = Command(connection, null, $"SELECT {table.Columns} FROM {table.Name} WHERE {table.Where}", OfPlayer(playerId)))
                    {
                        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
                        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                        {
                            WriteRow(writer, reader);
                        }
                    }

                    writer.WriteEndArray();
                    // Flushing after a table hands its output on, so the writer does not hold the
                    // whole export in its buffer.
                    await writer.FlushAsync(cancellationToken).ConfigureAwait(false);
                }

                writer.WriteEndObject();
                await writer.FlushAsync(cancellationToken).ConfigureAwait(false);
                return 0;
            },
            cancellationToken);

    /// <summary>
    /// Runs in one transaction and returns the number of rows removed per table, 0 included, along
    /// with the hashes of the deleted tokens.
    /// </summary>
    public Task<PlayerDeletion> DeletePlayerAsync(long playerId, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                var parameters = OfPlayer(playerId);
                // Must come before the deletes, as the hashes cannot be read once the rows are
                // gone. Single throws unless exactly one table is named tokens.
                var tokens = await HashesAsync(connection, transaction, $"SELECT token_hash FROM tokens WHERE {PlayerTables.All.Single(t => t.Name == "tokens").Where}", parameters, cancellationToken).ConfigureAwait(false);
                var rows = new Dictionary<string, int>();
                // Goes from last to first: with three tables the order is 2, 1, 0. A later table
                // is thus cleared while the rows of earlier ones still exist, which makes the
                // order of PlayerTables.All matter.
                for (var k = PlayerTables.All.Count - 1; k >= 0; k--)
                {
                    var table = PlayerTables.All[k];
                    rows[table.Name] = await NonQueryAsync(connection, transaction, $"DELETE FROM {table.Name} WHERE {table.Where}", parameters, cancellationToken).ConfigureAwait(false);
                }

                return new PlayerDeletion(rows, tokens);
            },
            cancellationToken);

    /// <summary>
    /// Groups the player's events by installation, giving the first and last time received and the
    /// number of events, most recently active first. Times are stored as Unix milliseconds and
    /// returned as UTC.
    /// </summary>
    public Task<IReadOnlyList<PlayerInstallation>> PlayerInstallationsAsync(long playerId, int count, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync<IReadOnlyList<PlayerInstallation>>(
                connection,
                null,
                """
                SELECT installation, MIN(received_at), MAX(received_at), COUNT(*) FROM events WHERE player_id = @p
                GROUP BY installation ORDER BY MAX(received_at) DESC LIMIT @n
                """,
                [("p", playerId), ("n", count)],
                async reader =>
                {
                    var found = new List<PlayerInstallation>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        found.Add(new PlayerInstallation(
                            reader.GetString(0),
                            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)),
                            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)),
                            reader.GetInt64(3)));
                    }

                    return found;
                },
                cancellationToken),
            cancellationToken);

    /// <summary>Moves a guest's rows of the tables whose join is plain SQL to the player.</summary>
    private static async Task MoveGuestRowsAsync(DbConnection connection, DbTransaction transaction, long guestId, long playerId, CancellationToken cancellationToken)
    {
        (string, object?)[] parameters = [("guest", guestId), ("player", playerId), ("guestText", PlayerIds.Format(guestId)), ("playerText", PlayerIds.Format(playerId))];
        // Runs in the caller's transaction and follows the list's order. Tables without JoinSql
        // are skipped, so their guest rows stay as they are here.
        foreach (var table in PlayerTables.All)
        {
            if (table.JoinSql is { } sql)
            {
                await NonQueryAsync(connection, transaction, sql, parameters, cancellationToken).ConfigureAwait(false);
            }
        }
    }

    /// <summary>
    /// Supplies the id twice, as a number (p) and as formatted text (t), so a table's condition can
    /// use whichever form its column holds.
    /// </summary>
    private static (string, object?)[] OfPlayer(long playerId) => [("p", playerId), ("t", PlayerIds.Format(playerId))];

    private static void WriteRow(Utf8JsonWriter writer, DbDataReader reader)
    {
        writer.WriteStartObject();
        for (var column = 0; column < reader.FieldCount; column++)
        {
            writer.WritePropertyName(reader.GetName(column));
            // The runtime type of the value picks the JSON form, so one method serves tables with
            // different columns. DBNull is turned into null first, because it would otherwise
            // reach the last case and become text.
            switch (reader.IsDBNull(column) ? null : reader.GetValue(column))
            {
                case null:
                    writer.WriteNullValue();
                    break;
                case string text:
                    writer.WriteStringValue(text);
                    break;
                case byte[] bytes:
                    writer.WriteBase64StringValue(bytes);
                    break;
                case long number:
                    writer.WriteNumberValue(number);
                    break;
                case int number:
                    writer.WriteNumberValue(number);
                    break;
                case short number:
                    writer.WriteNumberValue(number);
                    break;
                case double number:
                    writer.WriteNumberValue(number);
                    break;
                case float number:
                    writer.WriteNumberValue(number);
                    break;
                case decimal number:
                    writer.WriteNumberValue(number);
                    break;
                case bool flag:
                    writer.WriteBooleanValue(flag);
                    break;
                // Types not listed above are written as text, in the invariant culture so that the
                // export does not vary with the server's locale.
                case var other:
                    writer.WriteStringValue(Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }

        writer.WriteEndObject();
    }
}
