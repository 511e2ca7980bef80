/*
 * Checks the backend's account rules: registration, login, guest restore, session and refresh
 * tokens, and the lock after failed logins. The class is abstract and takes a store factory, so a
 * derived class picks the store the same tests run on. Each test opens a backend, registers the
 * players it needs through the base class and reads refusals as error codes with Errors.CodeOf.
 * Expiry and locks are reached by advancing the shared Clock, not by waiting, and one test queries
 * the store directly to see what was written.
 */
namespace Quillmoor.Backend.Tests;

public abstract class AccountTests : BackendSuite
{
    protected AccountTests(IStoreFactory store)
        : base(store)
    {
    }

    /// <summary>
    /// The second and third rows show that names and addresses are compared without regard to case.
    /// The third relies on RegisterAsync giving Taken1 an address that matches this one apart from
    /// case.
    /// </summary>
    [SkippableTheory]
    [InlineData("Taken1", Password, "new@players.test", BackendErrorCode.UsernameNotAvailable)]
    [InlineData("TAKEN1", Password, "new@players.test", BackendErrorCode.UsernameNotAvailable)]
    [InlineData("Fresh1", Password, "Taken1@PLAYERS.test", BackendErrorCode.EmailAddressNotAvailable)]
    [InlineData("ab", Password, "new@players.test", BackendErrorCode.InvalidParams)]
    [InlineData("has space", Password, "new@players.test", BackendErrorCode.InvalidParams)]
    [InlineData("x'); DROP TABLE players;--", Password, "new@players.test", BackendErrorCode.InvalidParams)]
    [InlineData("Fresh2", "12345", "new@players.test", BackendErrorCode.InvalidParams)]
    [InlineData("Fresh3", Password, "not-an-address", BackendErrorCode.InvalidParams)]
    [InlineData("Fresh4", Password, "two@at@players.test", BackendErrorCode.InvalidParams)]
    public async Task RegistrationRefusesTakenAndBadInputAndChangesNothing(string username, string password, string email, BackendErrorCode expected)
    {
        var backend = await OpenAsync();
        var taken = await RegisterAsync(backend, "Taken1");

        Assert.Equal(expected, await Errors.CodeOf(() => backend.Accounts.RegisterAsync(new RegisterRequest(username, password, email))));

        // A count still at 1 shows that no row was added, and the login shows that the first
        // account kept its id and password.
        Assert.Equal(1L, (await backend.GetCountersAsync()).Players);
        Assert.Equal(taken.PlayerId, (await backend.Accounts.LoginAsync(new LoginRequest("Taken1", Password))).PlayerId);
    }

    /// <summary>
    /// Only the Guest name is registered, so the first row is an unknown name and the second a
    /// wrong password. An empty name or password is refused as bad input, even when the name
    /// exists.
    /// </summary>
    [SkippableTheory]
    [InlineData("Nobody1", Password, BackendErrorCode.AccountNotFound)]
    [InlineData("Guest1234567890", "0000000000", BackendErrorCode.InvalidUsernameOrPassword)]
    [InlineData("", Password, BackendErrorCode.InvalidParams)]
    [InlineData("Guest1234567890", "", BackendErrorCode.InvalidParams)]
    public async Task LoginTellsUnknownNamesFromWrongPasswords(string username, string password, BackendErrorCode expected)
    {
        var backend = await OpenAsync();
        await RegisterAsync(backend, "Guest1234567890");

        Assert.Equal(expected, await Errors.CodeOf(() => backend.Accounts.LoginAsync(new LoginRequest(username, password))));
    }

    [SkippableFact]
    public async Task AGuestsAccessIsRestoredWithANewPasswordAndNoOtherAccountIsTouched()
    {
        var backend = await OpenAsync();
        var guest = await RegisterAsync(backend, "Guest1234567890");
        var chosen = await RegisterAsync(backend, "Chosen1");

        // There are three kinds of result: true for a known guest, false for a well-formed guest
        // name nobody has, and InvalidParams for the rest. Those are a name that is not a guest's,
        // one with eleven digits instead of ten, and a password of three characters.
        Assert.True(await backend.Accounts.RestoreGuestAccessAsync("Guest1234567890", "9876543210"));
        Assert.False(await backend.Accounts.RestoreGuestAccessAsync("Guest1999999999", "9876543210"));
        Assert.Equal(BackendErrorCode.InvalidParams, await Errors.CodeOf(() => backend.Accounts.RestoreGuestAccessAsync("Chosen1", "9876543210")));
        Assert.Equal(BackendErrorCode.InvalidParams, await Errors.CodeOf(() => backend.Accounts.RestoreGuestAccessAsync("Guest12345678901", "9876543210")));
        Assert.Equal(BackendErrorCode.InvalidParams, await Errors.CodeOf(() => backend.Accounts.RestoreGuestAccessAsync("Guest1234567890", "123")));

        // The new password must replace the old one, not stand beside it, so the old one is tried
        // as well.
        Assert.Equal(guest.PlayerId, (await backend.Accounts.LoginAsync(new LoginRequest("Guest1234567890", "9876543210"))).PlayerId);
        Assert.Equal(BackendErrorCode.InvalidUsernameOrPassword, await Errors.CodeOf(() => backend.Accounts.LoginAsync(new LoginRequest("Guest1234567890", Password))));
        Assert.Equal(chosen.PlayerId, (await backend.Accounts.LoginAsync(new LoginRequest("Chosen1", Password))).PlayerId);
    }

    [SkippableFact]
    public async Task ARegisteredGuestLogsInWithAnyCaseOfItsNameIntoTheSamePlayer()
    {
        var backend = await OpenAsync();
        var registered = await RegisterAsync(backend, "Guest1234567890");

        var login = await backend.Accounts.LoginAsync(new LoginRequest("guest1234567890", Password));

        // Both calls return the same kind of grant; this flag tells a new account from a login to
        // an existing one.
        Assert.True(registered.NewlyCreated);
        Assert.False(login.NewlyCreated);
        Assert.Equal(registered.PlayerId, login.PlayerId);
        Assert.Equal(new EntityKey(registered.PlayerId, EntityKey.PlayerType), login.Entity);
        Assert.Equal(registered.PlayerId, await backend.Accounts.AuthenticateAsync(login.SessionToken));
    }

    [SkippableFact]
    public async Task SessionsExpireAndARefreshTokenWorksExactlyOnce()
    {
        var backend = await OpenAsync();
        var grant = await RegisterAsync(backend, "Guest1000000001");
        Assert.Equal(grant.PlayerId, await backend.Accounts.AuthenticateAsync(grant.SessionToken));

        // Far enough to end the session but not the refresh token, which must still work just
        // below.
        Clock.Advance(TimeSpan.FromHours(25));
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => backend.Accounts.AuthenticateAsync(grant.SessionToken)));

        var refreshed = await backend.Accounts.RefreshAsync(grant.RefreshToken);
        Assert.Equal(grant.PlayerId, await backend.Accounts.AuthenticateAsync(refreshed.SessionToken));
        // The first refresh used this token up. The clock has not moved in between, so the refusal
        // cannot come from age.
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => backend.Accounts.RefreshAsync(grant.RefreshToken)));

        // Counted from the refresh, since time stood still after it: the new refresh token was
        // never used and is refused for its age alone.
        Clock.Advance(TimeSpan.FromDays(31));
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => backend.Accounts.RefreshAsync(refreshed.RefreshToken)));
    }

    [SkippableTheory]
    [InlineData("")]
    [InlineData("not-a-token")]
    [InlineData("' OR '1'='1")]
    public async Task AMadeUpSessionTokenIsNotAuthorised(string token)
    {
        var backend = await OpenAsync();
        // Puts real tokens in the store, so a lookup that matched too much would find one and the
        // test would fail.
        await RegisterAsync(backend, "Guest1000000002");

        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => backend.Accounts.AuthenticateAsync(token)));
        // Made-up text must give the same code on both routes, even when it is empty or holds SQL,
        // and not an input or store error.
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => backend.Accounts.RefreshAsync(token)));
    }

    [SkippableFact]
    public async Task TheStoreKeepsNeitherPasswordsNorTokens()
    {
        var backend = await OpenAsync();
        var grant = await RegisterAsync(backend, "Guest1000000003");

        var stored = (string?)await Store.ScalarAsync("SELECT password_hash FROM players WHERE username = @name", ("name", "Guest1000000003"));
        Assert.NotNull(stored);
        Assert.DoesNotContain(Password, stored);
        foreach (var token in new[] { grant.SessionToken, grant.RefreshToken })
        {
            // Searches the hash column for the token as the player holds it; a match would mean it
            // was stored unhashed.
            Assert.Equal(0L, Convert.ToInt64(await Store.ScalarAsync("SELECT COUNT(*) FROM tokens WHERE token_hash = @token", ("token", token))));
        }

        // Registration stores one session and one refresh token. Without this count the zeros
        // above could come from an empty table.
        Assert.Equal(2L, Convert.ToInt64(await Store.ScalarAsync("SELECT COUNT(*) FROM tokens")));
    }

    [SkippableFact]
    public async Task FiveFailedLoginsLockTheNameForAWhileAndLeaveOtherNamesAlone()
    {
        var backend = await OpenAsync();
        await RegisterAsync(backend, "Guest1000000004");
        await RegisterAsync(backend, "Guest1000000005");
        // All five tries still report a wrong password; the lock shows only on the sixth, which is
        // refused although its password is right.
        for (var k = 0; k < 5; k++)
        {
            Assert.Equal(BackendErrorCode.InvalidUsernameOrPassword, await Errors.CodeOf(() => backend.Accounts.LoginAsync(new LoginRequest("Guest1000000004", "wrong-password"))));
        }

        var locked = await Assert.ThrowsAsync<BackendException>(() => backend.Accounts.LoginAsync(new LoginRequest("Guest1000000004", Password)));
        Assert.Equal(BackendErrorCode.RateLimited, locked.Code);
        Assert.True(locked.RetryAfter > TimeSpan.Zero);
        // Succeeds while the other name is locked, so failures are counted by name and not for the
        // whole backend.
        await backend.Accounts.LoginAsync(new LoginRequest("Guest1000000005", Password));

        // One second past a minute, with the clock still since the failures, so the lock may last
        // no longer than that.
        Clock.Advance(TimeSpan.FromMinutes(1) + TimeSpan.FromSeconds(1));
        await backend.Accounts.LoginAsync(new LoginRequest("Guest1000000004", Password));
    }
}
