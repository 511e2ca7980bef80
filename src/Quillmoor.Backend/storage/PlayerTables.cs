/*
 * Describes, as SQL fragments, how to find, show and move the rows tied to one player. Order
 * matters because some conditions look through other tables: game_inputs is found through games
 * and event_seqs through events, so deleting the upper table first would strand the lower one's
 * rows. In a join, most scripts insert the guest's rows under the player, let the player's own row
 * win on a key conflict, then delete what the guest still has. players_seen merges instead: guest
 * days 10 to 14 at level 5 and player days 12 to 13 at level 7 become 10 to 14 at level 7.
 */
namespace Quillmoor.Backend;

/// <summary>
/// The one list of every table that holds something of a player: the export reads it, the
/// privacy request deletes it, and a guest joining a player moves it. A table added to the schema
/// goes here, or into <see cref="NotOfAPlayer"/> with its reason; the store tests hold the schema to that.
/// </summary>
internal static class PlayerTables
{
    /// <summary>
    /// Turns the player's id into their social user's id, for the tables keyed by the latter. It
    /// reads the players row, so that row must still exist when social_users, tokens and
    /// login_failures are deleted; this is why players stands first and goes last. Without a social
    /// user it yields null, and a comparison with null matches no row. For player 5 with social
    /// user 9, the tokens condition takes kinds 1 and 2 of owner 5 and kind 3 of owner 9; a kind 3
    /// token of owner 5 belongs to social user 5 and stays out.
    /// </summary>
    private const string SocialUser = "(SELECT social_user_id FROM players WHERE id = @p)";

    /// <summary>In reading order: each table's rows may be found through those above it, so deletion runs from the bottom.</summary>
    public static IReadOnlyList<PlayerTable> All { get; } =
    [
        new("players", "id, username, display_name, email_key, social_user_id, created_at", "id = @p", null),
        new("social_users", "id, public_id, name, created_at", $"id = {SocialUser}", null),
        new("tokens", "kind, expires_at, used_at", $"(owner_id = @p AND kind IN (1, 2)) OR (kind = 3 AND owner_id = {SocialUser})", null),
        new(
            "login_failures",
            "failures, last_failure",
            $"name_key IN (SELECT username_key FROM players WHERE id = @p AND username_key IS NOT NULL) OR name_key IN (SELECT 'social:' || name_key FROM social_users WHERE id = {SocialUser})",
            null),
        new("player_statistics", "statistic, value, reached_seq, updated_at", "player_id = @p", null),
        new("games", "id, seed, issued_at, expires_at, starting_diamonds, input_count, score, value, level, drops, finished, refused, refusal, ranked, daily_day, practice, updated_at", "player_id = @p", null),
        new("game_inputs", "game_id, first_index, inputs", "game_id IN (SELECT id FROM games WHERE player_id = @p)", null),
        new(
            "daily_entries",
            "day, game_id, value, reached_at, refused",
            "player_id = @p",
            """
            INSERT INTO daily_entries (day, player_id, game_id, value, reached_at, refused)
            SELECT day, @player, game_id, value, reached_at, refused FROM daily_entries WHERE player_id = @guest
            ON CONFLICT (day, player_id) DO NOTHING;
            DELETE FROM daily_entries WHERE player_id = @guest
            """),
        new(
            "entity_objects",
            "name, data, updated_at",
            "player_id = @p",
            """
            INSERT INTO entity_objects (player_id, name, data, updated_at)
            SELECT @player, name, data, updated_at FROM entity_objects WHERE player_id = @guest
            ON CONFLICT (player_id, name) DO NOTHING;
            DELETE FROM entity_objects WHERE player_id = @guest
            """),
        new("player_events", "name, body, created_at", "player_id = @p", "UPDATE player_events SET player_id = @player WHERE player_id = @guest"),
        new("events", "day, received_at, installation, session, seq, name, params, client_time, test_group", "player_id = @p", "UPDATE events SET player_id = @player WHERE player_id = @guest"),
        new("event_seqs", "installation, seq, day", "installation IN (SELECT installation FROM events WHERE player_id = @p)", null),
        new(
            "players_seen",
            "first_day, last_day, max_level",
            "player_id = @p",
            """
            INSERT INTO players_seen (player_id, first_day, last_day, max_level)
            SELECT @player, first_day, last_day, max_level FROM players_seen WHERE player_id = @guest
            ON CONFLICT (player_id) DO UPDATE SET
                first_day = CASE WHEN excluded.first_day < players_seen.first_day THEN excluded.first_day ELSE players_seen.first_day END,
                last_day = CASE WHEN excluded.last_day > players_seen.last_day THEN excluded.last_day ELSE players_seen.last_day END,
                max_level = CASE WHEN excluded.max_level > players_seen.max_level THEN excluded.max_level ELSE players_seen.max_level END;
            DELETE FROM players_seen WHERE player_id = @guest
            """),
        new(
            "message_shown",
            "message_id, shown_at",
            "player_id = @p",
            """
            INSERT INTO message_shown (message_id, player_id, shown_at)
            SELECT message_id, @player, shown_at FROM message_shown WHERE player_id = @guest
            ON CONFLICT (message_id, player_id) DO NOTHING;
            DELETE FROM message_shown WHERE player_id = @guest
            """),
        new("messages", "id, title, body, link, starts_at, ends_at, created_by, created_at, shown", "target_kind = 1 AND target = @t", "UPDATE messages SET target = @playerText WHERE target_kind = 1 AND target = @guestText"),
        new(
            "bans",
            "reason, banned_by, banned_at",
            "player_id = @p",
            """
            INSERT INTO bans (player_id, reason, banned_by, banned_at)
            SELECT @player, reason, banned_by, banned_at FROM bans WHERE player_id = @guest
            ON CONFLICT (player_id) DO NOTHING;
            DELETE FROM bans WHERE player_id = @guest
            """),
    ];

    /// <summary>The tables that hold nothing of one player, and why.</summary>
    public static IReadOnlyDictionary<string, string> NotOfAPlayer { get; } = new Dictionary<string, string>
    {
        ["schema_version"] = "the schema's own steps",
        ["counters"] = "server-wide numbers",
        ["server_secrets"] = "the server's secrets",
        ["operators"] = "the console's operators",
        ["audit_log"] = "what operators did; it names a player by their random id only, and a deleted player's id points at nothing",
        ["event_counts"] = "counts by day, name and test group",
        ["daily_players"] = "counts by day and test group",
        ["retention"] = "counts by first day and test group",
        ["level_funnel"] = "counts by level and test group",
        ["config_versions"] = "the remote configuration",
        ["config_changes"] = "the remote configuration's history",
    };
}
