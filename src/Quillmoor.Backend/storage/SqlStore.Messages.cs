/*
 * Stores messages with a time window and a target, picks those due for a player, and counts the
 * players who have seen them. AddMessageAsync inserts the row; DueMessagesAsync offers it until
 * MarkMessageShownAsync records the player in message_shown, after which the same query leaves it
 * out. The counter on the messages row moves together with that record, in one transaction. Both
 * list queries go through ReadMessagesAsync, which reads columns by position.
 */
using System.Data.Common;

namespace Quillmoor.Backend;

/// <summary>The messages to players' SQL: each message counts the players it was shown to as they say so, once each.</summary>
public abstract partial class SqlStore
{
    /// <summary>
    /// The order is a contract with ReadMessagesAsync, which reads these as ordinals 0 to 10.
    /// Adding or moving a column here means changing the ordinals there.
    /// </summary>
    private const string MessageColumns = "id, title, body, link, target_kind, target, starts_at, ends_at, created_by, created_at, shown";

    /// <summary>
    /// The Id and Shown of the argument are ignored: the database assigns the id, handed back by
    /// RETURNING, and the count starts at 0. The returned copy carries both stored values.
    /// </summary>
    public Task<StoredMessage> AddMessageAsync(StoredMessage message, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                var id = Convert.ToInt64(await ScalarAsync(
                    connection,
                    transaction,
                    """
                    INSERT INTO messages (title, body, link, target_kind, target, starts_at, ends_at, created_by, created_at, shown)
                    VALUES (@title, @body, @link, @kind, @target, @starts, @ends, @by, @at, 0) RETURNING id
                    """,
                    [("title", message.Title), ("body", message.Text), ("link", message.Link), ("kind", (int)message.Target), ("target", message.TargetValue), ("starts", message.StartsAt), ("ends", message.EndsAt), ("by", message.CreatedBy), ("at", message.CreatedAt)],
                    cancellationToken).ConfigureAwait(false));
                return message with { Id = id, Shown = 0 };
            },
            cancellationToken);

    public Task<IReadOnlyList<StoredMessage>> ListMessagesAsync(long endsAfter, int count, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => ReadMessagesAsync(connection, $"SELECT {MessageColumns} FROM messages WHERE ends_at > @after ORDER BY id DESC LIMIT @n", [("after", endsAfter), ("n", count)], cancellationToken),
            cancellationToken);

    /// <summary>
    /// The window includes its start and excludes its end: a message from 100 to 200 is due at 100
    /// and at 199, but not at 200. Kind 0 matches without looking at the target, kind 1 compares it
    /// with the player's id formatted as text, kind 2 with the group. The numeric id serves the
    /// message_shown lookup.
    /// </summary>
    public Task<IReadOnlyList<StoredMessage>> DueMessagesAsync(long playerId, string group, long now, int count, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => ReadMessagesAsync(
                connection,
                $"""
                SELECT {MessageColumns} FROM messages m
                WHERE m.ends_at > @now AND m.starts_at <= @now
                AND (m.target_kind = 0 OR (m.target_kind = 1 AND m.target = @player) OR (m.target_kind = 2 AND m.target = @group))
                AND NOT EXISTS (SELECT 1 FROM message_shown s WHERE s.message_id = m.id AND s.player_id = @id)
                ORDER BY m.starts_at, m.id LIMIT @n
                """,
                [("now", now), ("player", PlayerIds.Format(playerId)), ("group", group), ("id", playerId), ("n", count)],
                cancellationToken),
            cancellationToken);

    /// <summary>
    /// False means that no such message exists; a repeated call for the same player still returns
    /// true.
    /// </summary>
    public Task<bool> MarkMessageShownAsync(long messageId, long playerId, long now, CancellationToken cancellationToken) =>
        WriteAsync(
            async (connection, transaction) =>
            {
                if (Convert.ToInt64(await ScalarAsync(connection, transaction, "SELECT COUNT(*) FROM messages WHERE id = @id", [("id", messageId)], cancellationToken).ConfigureAwait(false)) == 0)
                {
                    return false;
                }

                // A conflicting row makes the insert affect 0 rows instead of failing, so the
                // counter below rises only when a new row was stored. A client that reports the
                // same message twice adds 1, not 2.
                if (await NonQueryAsync(connection, transaction, "INSERT INTO message_shown (message_id, player_id, shown_at) VALUES (@m, @p, @at) ON CONFLICT DO NOTHING", [("m", messageId), ("p", playerId), ("at", now)], cancellationToken).ConfigureAwait(false) == 1)
                {
                    await NonQueryAsync(connection, transaction, "UPDATE messages SET shown = shown + 1 WHERE id = @id", [("id", messageId)], cancellationToken).ConfigureAwait(false);
                }

                return true;
            },
            cancellationToken);

    private static Task<IReadOnlyList<StoredMessage>> ReadMessagesAsync(DbConnection connection, string sql, IReadOnlyList<(string Name, object? Value)> parameters, CancellationToken cancellationToken) =>
        QueryAsync<IReadOnlyList<StoredMessage>>(
            connection,
            null,
            sql,
            parameters,
            async reader =>
            {
                var messages = new List<StoredMessage>();
                while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                {
                    // Ordinals follow MessageColumns; link (3) and target (5) may be null and need
                    // the check before GetString.
                    messages.Add(new StoredMessage(
                        reader.GetInt64(0),
                        reader.GetString(1),
                        reader.GetString(2),
                        reader.IsDBNull(3) ? null : reader.GetString(3),
                        (MessageTarget)reader.GetInt32(4),
                        reader.IsDBNull(5) ? null : reader.GetString(5),
                        reader.GetInt64(6),
                        reader.GetInt64(7),
                        reader.GetString(8),
                        reader.GetInt64(9),
                        reader.GetInt64(10)));
                }

                return messages;
            },
            cancellationToken);
}
