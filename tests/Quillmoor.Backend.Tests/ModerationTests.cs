/*
 * Checks that banning hides a player from the leaderboard without erasing their score, and that
 * each change of state leaves an audit entry. Both tests open a backend over the store a derived
 * class supplies, register players, act through the moderation service, then read the result back
 * through the ban reason, the top list and the operator audit. The first also closes and reopens
 * the backend, so the ban has to come from the store and not from memory.
 */
namespace Quillmoor.Backend.Tests;

public abstract class ModerationTests : BackendSuite
{
    protected ModerationTests(IStoreFactory store)
        : base(store)
    {
    }

    [SkippableFact]
    public async Task ABannedPlayerStaysOffTheLeaderboardAcrossARestartAndComesBackWithTheirBest()
    {
        var backend = await OpenAsync();
        var cheat = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        var honest = (await RegisterAsync(backend, "Guest1000000002")).PlayerId;
        await backend.Games.SeedVerifiedAsync(cheat, 900, rank: false);
        await SubmitAsync(backend, cheat, 900);
        await SubmitAsync(backend, honest, 400);
        // Banning takes the numeric id while registration hands out the text form, so the text is
        // parsed first.
        Assert.True(Moderation.TryReadId(cheat, out var cheatId));

        await backend.Moderation.BanAsync("ops", cheatId, "modified client");
        Assert.Equal("modified client", await backend.Moderation.BanReasonAsync(cheat));
        Assert.Equal([honest], (await TopAsync(backend)).Select(e => e.PlayerId));

        // the rank index built again at open leaves the banned out too
        await CloseAsync(backend);
        backend = await OpenAsync();
        Assert.Equal([honest], (await TopAsync(backend)).Select(e => e.PlayerId));
        Assert.Equal("modified client", await backend.Moderation.BanReasonAsync(cheat));

        Assert.True(await backend.Moderation.UnbanAsync("ops", cheatId));
        Assert.Null(await backend.Moderation.BanReasonAsync(cheat));
        // The 900 was kept while it was hidden: lifting the ban puts it above the 400 with no new
        // submission.
        Assert.Equal([(cheat, 900), (honest, 400)], (await TopAsync(backend)).Select(e => (e.PlayerId, e.StatValue)));
        Assert.False(await backend.Moderation.UnbanAsync("ops", cheatId));

        var audit = await backend.Operators.AuditAsync(null, 10);
        // Entries come newest first. There are two although unban was called twice, because the
        // second call found no ban, returned false and recorded nothing.
        Assert.Equal(["player.unban", "player.ban"], audit.Select(a => a.Action));
        Assert.Equal(("modified client", (string?)null), (audit[0].Before, audit[0].After));
    }

    [SkippableTheory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("two\nlines")]
    public async Task ABanWithoutAFitReasonChangesNothing(string reason)
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        Assert.True(Moderation.TryReadId(player, out var id));
        var refused = await Assert.ThrowsAsync<BackendException>(() => backend.Moderation.BanAsync("ops", id, reason));
        Assert.Equal(BackendErrorCode.InvalidParams, refused.Code);
        Assert.Null(await backend.Moderation.BanReasonAsync(player));
        // A refused ban must not look like an operator's action, so the audit stays empty too.
        Assert.Empty(await backend.Operators.AuditAsync(null, 10));
    }
}
