/*
 * Holds the SQL that builds and upgrades the database, one script of several statements per step.
 * A step's place in the list is its version, so a store runs those after its recorded number in
 * order, and later scripts build on earlier ones: the fourth alters tokens, social_users and
 * players, the fifth alters games. The braces are plain text here and must be replaced for the
 * dialect before a script is valid SQL. No foreign keys are declared, so removing or moving linked
 * rows is left to the queries, and PlayerTables names these tables and columns as text that must
 * keep matching.
 */
namespace Quillmoor.Backend;

/// <summary>
/// The schema, as ordered steps; a store records the last step it took in schema_version. The
/// same tables on every store: {ID} is the dialect's self-numbering primary key, {BLOB} its
/// column of bytes, {BY_DAY} what makes the raw events' table one of partitions by day where
/// the dialect has them. Steps are
/// only ever appended: a store written by a later version refuses to open with an older one.
/// </summary>
internal static class Migrations
{
    /// <summary>
    /// Inserting, reordering or editing a step would leave existing stores with a different schema
    /// under the same number. Columns added to filled tables are nullable or have a default, and
    /// are backfilled before their unique index is built. In the fourth step social user 7 gets
    /// public_id 100000000000007. Of players 3 "Ann" and 8 "ann" only 3, the lowest id, gets the
    /// key "ann"; 8 keeps null, which a unique index lets repeat, where two equal keys would make
    /// the index fail. The events table has no key of its own; the primary key of event_seqs keeps
    /// installation and seq unique.
    /// </summary>
    public static IReadOnlyList<string> Steps { get; } =
    [
        """
        CREATE TABLE players (
            id {ID},
            username TEXT NULL,
            username_key TEXT NULL,
            email_key TEXT NULL,
            password_hash TEXT NULL,
            display_name TEXT NULL,
            social_user_id BIGINT NULL,
            created_at BIGINT NOT NULL);
        CREATE UNIQUE INDEX players_username_key ON players (username_key);
        CREATE UNIQUE INDEX players_email_key ON players (email_key);
        CREATE UNIQUE INDEX players_social_user_id ON players (social_user_id);
        CREATE TABLE tokens (
            token_hash TEXT PRIMARY KEY,
            kind INTEGER NOT NULL,
            owner_id BIGINT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX tokens_expires_at ON tokens (expires_at);
        CREATE TABLE player_statistics (
            player_id BIGINT NOT NULL,
            statistic TEXT NOT NULL,
            value INTEGER NOT NULL,
            reached_seq BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, statistic));
        CREATE TABLE counters (
            name TEXT PRIMARY KEY,
            value BIGINT NOT NULL);
        INSERT INTO counters (name, value) VALUES ('reached_seq', 0);
        CREATE TABLE player_events (
            id {ID},
            player_id BIGINT NOT NULL,
            name TEXT NOT NULL,
            body TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX player_events_player_id ON player_events (player_id);
        CREATE TABLE entity_objects (
            player_id BIGINT NOT NULL,
            name TEXT NOT NULL,
            data TEXT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, name));
        CREATE TABLE social_users (
            id {ID},
            name TEXT NOT NULL,
            name_key TEXT NOT NULL,
            password_hash TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE UNIQUE INDEX social_users_name_key ON social_users (name_key);
        """,
        """
        CREATE TABLE games (
            id TEXT PRIMARY KEY,
            player_id BIGINT NOT NULL,
            seed BIGINT NOT NULL,
            issued_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL,
            starting_diamonds INTEGER NULL,
            input_count INTEGER NOT NULL,
            score DOUBLE PRECISION NOT NULL,
            value INTEGER NOT NULL,
            level INTEGER NOT NULL,
            drops INTEGER NOT NULL,
            finished INTEGER NOT NULL,
            refused INTEGER NOT NULL,
            refusal TEXT NULL,
            ranked INTEGER NOT NULL,
            updated_at BIGINT NOT NULL);
        CREATE INDEX games_player_issued ON games (player_id, issued_at);
        CREATE TABLE game_inputs (
            game_id TEXT NOT NULL,
            first_index INTEGER NOT NULL,
            inputs {BLOB} NOT NULL,
            PRIMARY KEY (game_id, first_index));
        """,
        """
        CREATE TABLE operators (
            id {ID},
            name TEXT NOT NULL,
            name_key TEXT NOT NULL,
            role INTEGER NOT NULL,
            password_hash TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE UNIQUE INDEX operators_name_key ON operators (name_key);
        CREATE TABLE audit_log (
            id {ID},
            at BIGINT NOT NULL,
            operator TEXT NOT NULL,
            action TEXT NOT NULL,
            target TEXT NOT NULL,
            before_state TEXT NULL,
            after_state TEXT NULL);
        CREATE TABLE bans (
            player_id BIGINT PRIMARY KEY,
            reason TEXT NOT NULL,
            banned_by TEXT NOT NULL,
            banned_at BIGINT NOT NULL);
        """,
        """
        CREATE TABLE login_failures (
            name_key TEXT NOT NULL,
            address TEXT NOT NULL,
            failures INTEGER NOT NULL,
            last_failure BIGINT NOT NULL,
            PRIMARY KEY (name_key, address));
        CREATE INDEX login_failures_last_failure ON login_failures (last_failure);
        ALTER TABLE tokens ADD COLUMN chain TEXT NULL;
        ALTER TABLE tokens ADD COLUMN used_at BIGINT NULL;
        CREATE INDEX tokens_chain ON tokens (chain);
        CREATE INDEX tokens_owner_id ON tokens (owner_id);
        ALTER TABLE social_users ADD COLUMN public_id BIGINT NULL;
        UPDATE social_users SET public_id = 100000000000000 + id;
        CREATE UNIQUE INDEX social_users_public_id ON social_users (public_id);
        ALTER TABLE players ADD COLUMN display_name_key TEXT NULL;
        UPDATE players SET display_name_key = LOWER(display_name)
            WHERE id IN (SELECT MIN(id) FROM players WHERE display_name IS NOT NULL GROUP BY LOWER(display_name));
        CREATE UNIQUE INDEX players_display_name_key ON players (display_name_key);
        """,
        """
        ALTER TABLE games ADD COLUMN daily_day INTEGER NULL;
        ALTER TABLE games ADD COLUMN practice INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX games_daily ON games (daily_day, player_id);
        CREATE TABLE daily_entries (
            day INTEGER NOT NULL,
            player_id BIGINT NOT NULL,
            game_id TEXT NOT NULL,
            value INTEGER NOT NULL,
            reached_at BIGINT NOT NULL,
            refused INTEGER NOT NULL,
            PRIMARY KEY (day, player_id));
        CREATE INDEX daily_entries_rank ON daily_entries (day, value, reached_at);
        CREATE TABLE server_secrets (
            name TEXT PRIMARY KEY,
            secret {BLOB} NOT NULL);
        """,
        """
        CREATE TABLE event_seqs (
            installation TEXT NOT NULL,
            seq BIGINT NOT NULL,
            day INTEGER NOT NULL,
            PRIMARY KEY (installation, seq));
        CREATE INDEX event_seqs_day ON event_seqs (day);
        CREATE TABLE events (
            day INTEGER NOT NULL,
            received_at BIGINT NOT NULL,
            player_id BIGINT NOT NULL,
            installation TEXT NOT NULL,
            session TEXT NULL,
            seq BIGINT NOT NULL,
            name TEXT NOT NULL,
            params TEXT NOT NULL,
            client_time BIGINT NULL,
            test_group TEXT NOT NULL){BY_DAY};
        CREATE INDEX events_player ON events (player_id, received_at);
        CREATE TABLE players_seen (
            player_id BIGINT PRIMARY KEY,
            first_day INTEGER NOT NULL,
            last_day INTEGER NOT NULL,
            max_level INTEGER NOT NULL);
        CREATE TABLE event_counts (
            day INTEGER NOT NULL,
            name TEXT NOT NULL,
            test_group TEXT NOT NULL,
            events BIGINT NOT NULL,
            PRIMARY KEY (day, name, test_group));
        CREATE TABLE daily_players (
            day INTEGER NOT NULL,
            test_group TEXT NOT NULL,
            active BIGINT NOT NULL,
            new_players BIGINT NOT NULL,
            PRIMARY KEY (day, test_group));
        CREATE TABLE retention (
            first_day INTEGER NOT NULL,
            test_group TEXT NOT NULL,
            after_days INTEGER NOT NULL,
            players BIGINT NOT NULL,
            PRIMARY KEY (first_day, test_group, after_days));
        CREATE TABLE level_funnel (
            level INTEGER NOT NULL,
            test_group TEXT NOT NULL,
            players BIGINT NOT NULL,
            PRIMARY KEY (level, test_group));
        CREATE TABLE config_versions (
            version BIGINT PRIMARY KEY,
            document TEXT NOT NULL,
            created_by TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE config_changes (
            id {ID},
            action TEXT NOT NULL,
            version BIGINT NOT NULL,
            previous BIGINT NULL,
            actor TEXT NOT NULL,
            at BIGINT NOT NULL);
        INSERT INTO counters (name, value) VALUES ('published_config', 0);
        CREATE TABLE messages (
            id {ID},
            title TEXT NOT NULL,
            body TEXT NOT NULL,
            link TEXT NULL,
            target_kind INTEGER NOT NULL,
            target TEXT NULL,
            starts_at BIGINT NOT NULL,
            ends_at BIGINT NOT NULL,
            created_by TEXT NOT NULL,
            created_at BIGINT NOT NULL,
            shown BIGINT NOT NULL);
        CREATE INDEX messages_ends_at ON messages (ends_at);
        CREATE TABLE message_shown (
            message_id BIGINT NOT NULL,
            player_id BIGINT NOT NULL,
            shown_at BIGINT NOT NULL,
            PRIMARY KEY (message_id, player_id));
        """,
        """
        CREATE INDEX players_seen_last_day ON players_seen (last_day);
        CREATE INDEX games_issued_at ON games (issued_at);
        """,
    ];
}
