/*
 * Checks that the list of player tables covers the whole schema and that export, deletion and
 * guest joining all follow it. FillEveryTableAsync gives one player a row in each listed table;
 * the tests then export or delete that player and inspect the result, both through the list and by
 * searching the schema without it. The joining test builds a smaller guest and checks that its
 * rows move to the new player. The catalog queries have one form for SQLite and one for
 * PostgreSQL.
 */
using System.Globalization;
using System.Text.Json;

namespace Quillmoor.Backend.Tests;

/// <summary>Everything stored about a player, found in one place: exported without secrets, deleted to the last row, moved when a guest joins.</summary>
public abstract class PlayerRecordsTests : BackendSuite
{
    /// <summary>
    /// The deletion test searches for these names as substrings in the columns of the schema, so
    /// they must be unlike any text that other rows could hold.
    /// </summary>
    private const string Social = "PrivateMaya";
    private const string Installation = "inst-maya-1";

    protected PlayerRecordsTests(IStoreFactory store)
        : base(store)
    {
    }

    [SkippableFact]
    public async Task EveryTableOfTheSchemaIsEitherAPlayersOrNamedAsHoldingNoPlayer()
    {
        var backend = await OpenAsync();
        var tables = await TablesAsync(backend);

        // Both sides are sorted the same way and compared whole. A new table fails this until it
        // is put in one of the two lists, and a table named in both would appear twice and fail
        // too.
        var listed = PlayerTables.All.Select(t => t.Name).Concat(PlayerTables.NotOfAPlayer.Keys).Order(StringComparer.Ordinal);
        Assert.Equal(tables.Order(StringComparer.Ordinal), listed);
    }

    [SkippableFact]
    public async Task TheExportHoldsEveryTableOfThePlayerAndNoSecret()
    {
        var backend = await OpenAsync();
        var maya = await FillEveryTableAsync(backend);
        var other = await RegisterAsync(backend, "Guest1000000009");

        using var output = new MemoryStream();
        Assert.True(await backend.Moderation.ExportAsync("ops", maya.Id, output));
        var text = System.Text.Encoding.UTF8.GetString(output.ToArray());
        using var document = JsonDocument.Parse(text);

        var tables = document.RootElement.GetProperty("tables");
        Assert.Equal(PlayerIds.Format(maya.Id), document.RootElement.GetProperty("player").GetString());
        foreach (var table in PlayerTables.All)
        {
            // An empty table would make the export check meaningless, so a table added to the list
            // also needs a row from FillEveryTableAsync.
            Assert.True(tables.GetProperty(table.Name).GetArrayLength() > 0, table.Name);
        }

        Assert.Equal(Social, tables.GetProperty("social_users")[0].GetProperty("name").GetString());
        Assert.Equal(Installation, tables.GetProperty("events")[0].GetProperty("installation").GetString());
        Assert.Equal(maya.GameId, tables.GetProperty("games")[0].GetProperty("id").GetString());
        // The first two are column names, which must not appear even as keys. The rest are values:
        // the password, the live session token and the id of a player who has no part in this
        // export.
        foreach (var secret in new[] { "password_hash", "token_hash", Password, maya.Session, other.PlayerId })
        {
            Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
        }

        Assert.Equal("player.export", (await backend.Operators.AuditAsync(null, 1))[0].Action);
        // An id that belongs to nobody gives false instead of an empty export.
        Assert.False(await backend.Moderation.ExportAsync("ops", maya.Id + 1000, new MemoryStream()));
    }

    [SkippableFact]
    public async Task DeletingAPlayerLeavesNothingOfThemInAnyTableAndTheOthersAsTheyWere()
    {
        var backend = await OpenAsync();
        var maya = await FillEveryTableAsync(backend);
        var other = await RegisterAsync(backend, "Guest1000000009");
        await SubmitAsync(backend, other.PlayerId, 30);
        // Taken while the player's two events are still counted, since deletion must remove the
        // events but leave these totals as they are.
        var countedBefore = await ScalarLongAsync("SELECT COALESCE(SUM(events), 0) FROM event_counts");

        Assert.True(await backend.Moderation.DeletePlayerAsync("ops", maya.Id));

        foreach (var table in PlayerTables.All)
        {
            Assert.Equal(0L, await CountOfAsync(table, maya.Id));
        }

        // looked for without the list: every column of every table, by every mark the player left
        var marks = new[] { PlayerIds.Format(maya.Id), Social, "social:" + Social, Installation, maya.GameId, maya.Username }.Select(m => m.ToLowerInvariant()).ToArray();
        // The bare number is compared only in id columns, and only as a whole. A small id such as
        // 1 would match counts, days and flags elsewhere.
        var idColumns = new[] { "player_id", "owner_id" };
        // The audit log is left out because the deletion's own entry names the player as its
        // target, as asserted further down.
        foreach (var table in (await TablesAsync(backend)).Where(t => t != "audit_log"))
        {
            foreach (var column in await ColumnsAsync(backend, table))
            {
                var cell = $"LOWER(CAST({column} AS TEXT))";
                // Each letter becomes a parameter name, giving six LIKE tests joined by OR. Table
                // and column names cannot be parameters, so they are written into the text; they
                // come from the database's own catalog.
                var sql = $"SELECT COUNT(*) FROM {table} WHERE " + string.Join(" OR ", "abcdef".Select(m => $"{cell} LIKE '%' || @{m} || '%'"))
                    + (idColumns.Contains(column) || (table == "players" && column == "id") ? " OR CAST(" + column + " AS TEXT) = @n" : string.Empty);
                var found = Convert.ToInt64(await Store.ScalarAsync(sql, ("a", marks[0]), ("b", marks[1]), ("c", marks[2]), ("d", marks[3]), ("e", marks[4]), ("f", marks[5]), ("n", maya.Id.ToString(CultureInfo.InvariantCulture))));
                Assert.True(found == 0, $"{table}.{column} still holds the player");
            }
        }

        Assert.Equal(0L, await ScalarLongAsync("SELECT COUNT(*) FROM tokens WHERE kind = 3"));
        Assert.Equal(countedBefore, await ScalarLongAsync("SELECT COALESCE(SUM(events), 0) FROM event_counts"));
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => backend.Accounts.AuthenticateAsync(maya.Session)));
        Assert.Equal([other.PlayerId], (await TopAsync(backend)).Select(e => e.PlayerId));
        Assert.Equal(1L, (await backend.GetCountersAsync()).Players);
        Assert.Equal(other.PlayerId, await backend.Accounts.AuthenticateAsync(other.SessionToken));

        var audit = (await backend.Operators.AuditAsync(null, 1))[0];
        Assert.Equal(("player.delete", PlayerIds.Format(maya.Id)), (audit.Action, audit.Target));
        // The entry keeps a count of what was removed, here the two events of the batch, and not
        // their content.
        Assert.Contains("\"events\":2", audit.Before, StringComparison.Ordinal);
        Assert.False(await backend.Moderation.DeletePlayerAsync("ops", maya.Id));

        // the rank index built again at open has nothing of them either
        await CloseAsync(backend);
        backend = await OpenAsync();
        Assert.Equal([other.PlayerId], (await TopAsync(backend)).Select(e => e.PlayerId));
    }

    [SkippableFact]
    public async Task AGuestJoiningBringsItsEventsDailyEntriesAndMessageMarksAndLeavesNoRowBehind()
    {
        var backend = await OpenAsync();
        var guest = await RegisterAsync(backend, "Guest1000000001");
        var guestId = IdOf(guest.PlayerId);
        await backend.Events.IngestAsync(guest.PlayerId, Batch((1, "start_new_game"), (2, "game_over")));
        var game = await backend.Games.SeedVerifiedAsync(guest.PlayerId, 300);
        await InsertDailyAsync(guestId, game);
        var message = await SendAndShowAsync(backend, guest.PlayerId);

        var social = await backend.Social.SignInAsync(new SocialSignInRequest(Social, Password, CreateAccount: true));
        var joined = await backend.Accounts.LoginWithSocialAsync(new SocialLoginRequest(social.AccessToken, CreateAccount: true) { GuestSessionToken = guest.SessionToken });
        var playerId = IdOf(joined.PlayerId);

        // Goes through the list again, so a newly listed table is checked for rows the join forgot
        // to move.
        foreach (var table in PlayerTables.All.Where(t => t.Name != "social_users"))
        {
            Assert.True(await CountOfAsync(table, guestId) == 0, table.Name);
        }

        // Newest first: sequence 2 comes before sequence 1. The events are read under the new
        // player's id, so they moved and were not dropped.
        Assert.Equal(["game_over", "start_new_game"], (await backend.Events.OfPlayerAsync(joined.PlayerId)).Select(e => e.Name));
        Assert.Equal(1L, await CountOfAsync(PlayerTables.All.Single(t => t.Name == "daily_entries"), playerId));
        Assert.Equal(1L, await CountOfAsync(PlayerTables.All.Single(t => t.Name == "players_seen"), playerId));
        Assert.Equal(1L, await CountOfAsync(PlayerTables.All.Single(t => t.Name == "messages"), playerId));

        // a message the guest was shown is not shown again to the person it became
        Assert.DoesNotContain(message, (await backend.Messages.DueAsync(joined.PlayerId)).Select(m => m.Id));
    }

    private static long IdOf(string playerId) => PlayerIds.Parse(playerId);

    /// <summary>
    /// Leaves at least one row in each table of PlayerTables.All, which the export test asserts.
    /// The order matters: the social account comes before the login that uses its token, and the
    /// game before the daily entry that refers to it.
    /// </summary>
    private async Task<Filled> FillEveryTableAsync(GameBackend backend)
    {
        var social = await backend.Social.SignInAsync(new SocialSignInRequest(Social, Password, CreateAccount: true));
        var grant = await backend.Accounts.LoginWithSocialAsync(new SocialLoginRequest(social.AccessToken, CreateAccount: true));
        var id = IdOf(grant.PlayerId);
        // The wrong password is meant to fail. CodeOf takes the exception and its result is
        // ignored, so the fill goes on.
        await Errors.CodeOf(() => backend.Social.SignInAsync(new SocialSignInRequest(Social, "not the password", CreateAccount: false)));
        await backend.Players.SetObjectsAsync(grant.PlayerId, grant.Entity, [new EntityObject("PlayerData", "{\"best\":1}")]);
        await backend.Players.WriteEventAsync(grant.PlayerId, "state", "{}");
        await backend.Events.IngestAsync(grant.PlayerId, Batch((1, "start_new_game"), (2, "reach_9_level")));
        var game = await backend.Games.SeedVerifiedAsync(grant.PlayerId, 500);
        await InsertDailyAsync(id, game);
        await SendAndShowAsync(backend, grant.PlayerId);
        await backend.Moderation.BanAsync("ops", id, "shared account");
        var username = await Store.ScalarAsync("SELECT username FROM players WHERE id = @p", ("p", id)) as string;
        // The fallback keeps the username from being empty. An empty mark would turn the search
        // into LIKE '%%', which matches any cell that is not null.
        return new Filled(id, grant.SessionToken, game, username ?? Social);
    }

    /// <summary>
    /// The window opens a minute before the suite's clock and closes a day after it, so the message
    /// is due at once. Single also requires that nothing else is due to this player, so call this
    /// before sending them other messages.
    /// </summary>
    private async Task<string> SendAndShowAsync(GameBackend backend, string playerId)
    {
        var now = Clock.GetUtcNow();
        await backend.Messages.SendAsync(new MessageDraft("For you", "Only yours", null, MessageTarget.Player, playerId, now.AddMinutes(-1), now.AddDays(1)), "maker");
        var due = Assert.Single(await backend.Messages.DueAsync(playerId));
        await backend.Messages.MarkShownAsync(playerId, due.Id);
        return due.Id;
    }

    /// <summary>
    /// Writes the row directly in SQL. The statement returns nothing, so the scalar result carries
    /// no meaning.
    /// </summary>
    private Task InsertDailyAsync(long playerId, string gameId) =>
        Store.ScalarAsync("INSERT INTO daily_entries (day, player_id, game_id, value, reached_at, refused) VALUES (20000, @p, @g, 5, 1, 0)", ("p", playerId), ("g", gameId));

    /// <summary>
    /// A table's condition may refer to the player by number or by formatted text, so both
    /// parameters are passed whichever it uses.
    /// </summary>
    private async Task<long> CountOfAsync(PlayerTable table, long playerId) =>
        Convert.ToInt64(await Store.ScalarAsync($"SELECT COUNT(*) FROM {table.Name} WHERE {table.Where}", ("p", playerId), ("t", PlayerIds.Format(playerId))));

    private async Task<long> ScalarLongAsync(string sql) => Convert.ToInt64(await Store.ScalarAsync(sql));

    /// <summary>
    /// ScalarAsync returns a single value, so the names are joined with commas and split again.
    /// SQLite's internal tables are left out; on PostgreSQL a partitioned table counts once,
    /// without its partitions.
    /// </summary>
    private async Task<IReadOnlyList<string>> TablesAsync(GameBackend backend) =>
        Split(await Store.ScalarAsync(backend.StoreKind == "sqlite"
            ? "SELECT group_concat(name, ',') FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'"
            : "SELECT string_agg(c.relname, ',') FROM pg_class c JOIN pg_namespace n ON n.oid = c.relnamespace WHERE n.nspname = current_schema() AND c.relkind IN ('r', 'p') AND NOT c.relispartition"));

    private async Task<IReadOnlyList<string>> ColumnsAsync(GameBackend backend, string table) =>
        Split(await Store.ScalarAsync(
            backend.StoreKind == "sqlite"
                ? "SELECT group_concat(name, ',') FROM pragma_table_info(@t)"
                : "SELECT string_agg(column_name, ',') FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = @t",
            ("t", table)));

    /// <summary>
    /// Joining over no rows gives null, which becomes an empty list here.
    /// </summary>
    private static IReadOnlyList<string> Split(object? list) => (Convert.ToString(list, CultureInfo.InvariantCulture) ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// All events share one installation and run, and only the sequence numbers tell their order.
    /// Batch((1, "start_new_game"), (2, "game_over")) gives two items stamped by the suite's clock.
    /// </summary>
    private EventBatchBody Batch(params (long Seq, string Name)[] events) =>
        new(Installation, "run-1", [.. events.Select(e => new EventItem(e.Seq, e.Name, null, Clock.GetUtcNow()))]);

    /// <summary>
    /// The traces the tests look for afterwards: the numeric id, the session token, the game and
    /// the username.
    /// </summary>
    private sealed record Filled(long Id, string Session, string GameId, string Username);
}
