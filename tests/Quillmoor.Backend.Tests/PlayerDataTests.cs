/*
 * Checks what players may store about themselves: display names, entity objects, events and
 * avatars. Each test opens a backend on the derived class's store, registers players and calls the
 * player service, then reads back through the service, the leaderboard or plain SQL. Refusals are
 * compared by error code, and several tests also look at the stored state afterwards, to show that
 * a refused call left nothing behind.
 */
namespace Quillmoor.Backend.Tests;

public abstract class PlayerDataTests : BackendSuite
{
    protected PlayerDataTests(IStoreFactory store)
        : base(store)
    {
    }

    /// <summary>
    /// The length limits apply after trimming: 3 and 25 characters pass, 2 and 26 fail, and four
    /// spaces trim down to nothing. Control characters are refused, while quotes, SQL and markup
    /// are ordinary text and must come back unchanged. A null second value marks a name that has to
    /// be refused.
    /// </summary>
    [SkippableTheory]
    [InlineData("  Alice  ", "Alice")]
    [InlineData("Zoë Ørsted-Łukasz", "Zoë Ørsted-Łukasz")]
    [InlineData("名前テスト", "名前テスト")]
    [InlineData("🙂🙂🙂", "🙂🙂🙂")]
    [InlineData("abc", "abc")]
    [InlineData("a234567890123456789012345", "a234567890123456789012345")]
    [InlineData("'; DROP TABLE players; --", "'; DROP TABLE players; --")]
    [InlineData("<script>alert(1)</script>", "<script>alert(1)</script>")]
    [InlineData("Robert\"); DELETE --", "Robert\"); DELETE --")]
    [InlineData("ab", null)]
    [InlineData("    ", null)]
    [InlineData("a2345678901234567890123456", null)]
    [InlineData("bell\u0007name", null)]
    [InlineData("tab\tname", null)]
    public async Task DisplayNamesAreTrimmedCheckedAndStoredExactly(string given, string? stored)
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        // The name is read back through the leaderboard, so the player needs a score to have a row
        // there.
        await SubmitAsync(backend, player, 10);

        if (stored is null)
        {
            Assert.Equal(BackendErrorCode.InvalidParams, await Errors.CodeOf(() => backend.Players.SetDisplayNameAsync(player, given)));
            Assert.Null(Assert.Single(await TopAsync(backend)).DisplayName);
        }
        else
        {
            Assert.Equal(stored, await backend.Players.SetDisplayNameAsync(player, given));
            Assert.Equal(stored, Assert.Single(await TopAsync(backend)).DisplayName);
        }

        // whatever the name looked like, the tables are all still there and working
        await RegisterAsync(backend, "Guest1000000002");
        // Counts both registrations, so a name that had run as SQL would show here as a missing
        // table or missing rows.
        Assert.Equal(2L, Convert.ToInt64(await Store.ScalarAsync("SELECT COUNT(*) FROM players")));
    }

    [SkippableFact]
    public async Task ADisplayNameThatIsNotValidTextIsRefused()
    {
        // built here: a lone surrogate would not survive the trip through test data
        var broken = "lone" + (char)0xD800 + "half";
        // A high surrogate must be followed by a low one; here an ordinary letter follows, so the
        // string has no valid UTF-8 form.
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;

        Assert.Equal(BackendErrorCode.InvalidParams, await Errors.CodeOf(() => backend.Players.SetDisplayNameAsync(player, broken)));
    }

    [SkippableFact]
    public async Task ANewDisplayNameShowsAtOnceOnTheLeaderboard()
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        await SubmitAsync(backend, player, 10);
        await backend.Players.SetDisplayNameAsync(player, "First name");
        // Reading the board between the two changes matters: a name remembered from this read
        // would show up as stale in the last assertion.
        Assert.Equal("First name", Assert.Single(await TopAsync(backend)).DisplayName);

        await backend.Players.SetDisplayNameAsync(player, "Second name");

        Assert.Equal("Second name", Assert.Single(await TopAsync(backend)).DisplayName);
    }

    [SkippableFact]
    public async Task EntityObjectsAreWrittenAndReadByTheirOwnerOnly()
    {
        var backend = await OpenAsync();
        var owner = await RegisterAsync(backend, "Guest1000000001");
        var other = await RegisterAsync(backend, "Guest1000000002");
        // Forms such as 150.0 and a seven-digit fraction of a second could change if the JSON were
        // parsed and written again, so an exact match shows the text itself is kept.
        const string Data = """{"Diamonds":150.0,"HScores":2048.0,"Scores":64.0,"Board":[[1,0],[0,2]],"SDate":"2024-05-01T10:20:30.1234567Z","Con":false,"Lvl":3}""";

        // The second call writes PlayerData again, so the test covers replacing an object as well
        // as creating one.
        await backend.Players.SetObjectsAsync(owner.PlayerId, owner.Entity, [new EntityObject("PlayerData", "{}")]);
        await backend.Players.SetObjectsAsync(owner.PlayerId, owner.Entity, [new EntityObject("PlayerData", Data), new EntityObject("Extra", "[1,2]")]);

        // Objects come back ordered by name, Extra before PlayerData, although they were written
        // the other way round.
        Assert.Equal([new EntityObject("Extra", "[1,2]"), new EntityObject("PlayerData", Data)], await backend.Players.GetObjectsAsync(owner.PlayerId, owner.Entity));
        Assert.Empty(await backend.Players.GetObjectsAsync(other.PlayerId, other.Entity));
        // The caller's id and the entity must belong together, for reads and for writes. The third
        // case has the right owner but another entity type, and that is refused as well.
        Assert.Equal(BackendErrorCode.Forbidden, await Errors.CodeOf(() => backend.Players.GetObjectsAsync(other.PlayerId, owner.Entity)));
        Assert.Equal(BackendErrorCode.Forbidden, await Errors.CodeOf(() => backend.Players.SetObjectsAsync(other.PlayerId, owner.Entity, [new EntityObject("PlayerData", "{}")])));
        Assert.Equal(BackendErrorCode.Forbidden, await Errors.CodeOf(() => backend.Players.GetObjectsAsync(owner.PlayerId, owner.Entity with { Type = "master_player_account" })));
        // Index 1 is PlayerData in name order. It still holds the full text, so the refused write
        // of {} did not get through.
        Assert.Equal(Data, (await backend.Players.GetObjectsAsync(owner.PlayerId, owner.Entity))[1].DataObject);
    }

    [SkippableTheory]
    [InlineData("PlayerData", "{not json")]
    [InlineData("", "{}")]
    [InlineData("bad name", "{}")]
    [InlineData("x'; --", "{}")]
    public async Task BadObjectsAreRefusedAndNoneOfTheCallIsWritten(string name, string data)
    {
        var backend = await OpenAsync();
        var owner = await RegisterAsync(backend, "Guest1000000001");

        // The good object stands first in the list, so writing objects one by one without undoing
        // them would leave it behind. The empty read below shows the call is all or nothing.
        Assert.Equal(BackendErrorCode.InvalidParams, await Errors.CodeOf(() => backend.Players.SetObjectsAsync(owner.PlayerId, owner.Entity, [new EntityObject("Good", "{}"), new EntityObject(name, data)])));

        Assert.Empty(await backend.Players.GetObjectsAsync(owner.PlayerId, owner.Entity));
    }

    /// <summary>
    /// The body must be a JSON object: [1,2] is valid JSON but refused, and a lone brace does not
    /// parse. The accepted body carries JSON escaped inside a string, which has to be stored
    /// character for character.
    /// </summary>
    [SkippableTheory]
    [InlineData("game_state_qwerty", """{"qwerty":"{\"Diamonds\":5}"}""", true)]
    [InlineData("game_state_qwerty", "[1,2]", false)]
    [InlineData("game_state_qwerty", "{", false)]
    [InlineData("", "{}", false)]
    [InlineData("drop table; --", "{}", false)]
    public async Task PlayerEventsKeepANameAndAJsonObject(string name, string body, bool accepted)
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;

        if (accepted)
        {
            await backend.Players.WriteEventAsync(player, name, body);
            Assert.Equal(body, await Store.ScalarAsync("SELECT body FROM player_events WHERE name = @name", ("name", name)));
        }
        else
        {
            Assert.Equal(BackendErrorCode.InvalidParams, await Errors.CodeOf(() => backend.Players.WriteEventAsync(player, name, body)));
            Assert.Equal(0L, Convert.ToInt64(await Store.ScalarAsync("SELECT COUNT(*) FROM player_events")));
        }
    }

    [SkippableFact]
    public async Task AvatarsExistForPlayersOnly()
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;

        var png = await backend.Players.GetAvatarPngAsync(player, 64);

        Assert.Equal((64, 64), Png.Size(png));
        // The same player and size give the same bytes on a second request.
        Assert.Equal(png, await backend.Players.GetAvatarPngAsync(player, 64));
        // An id in the usual form that nobody holds and a text that is no id at all get the same
        // answer, so callers need to handle only NotFound.
        Assert.Equal(BackendErrorCode.NotFound, await Errors.CodeOf(() => backend.Players.GetAvatarPngAsync("00000000000000FF", 64)));
        Assert.Equal(BackendErrorCode.NotFound, await Errors.CodeOf(() => backend.Players.GetAvatarPngAsync("../../etc/passwd", 64)));
    }
}
