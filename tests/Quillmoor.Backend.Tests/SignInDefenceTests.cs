/*
 * Checks the defences around accounts: lockout and slowdown after failed logins, the end of
 * sessions and refresh chains, unguessable social ids, and the rules for display names. Derived
 * classes supply the store, so the same tests can run on more than one kind. Where two instances
 * are opened they share that store, and a test often acts on one and checks on the other. Expiry
 * follows the suite's Clock, which tests advance by hand, while the slowdown is measured in real
 * time.
 */
using System.Diagnostics;

namespace Quillmoor.Backend.Tests;

/// <summary>Failed logins, sign-out and refresh chains, on two instances of one store as a scaled-out server runs them.</summary>
public abstract class SignInDefenceTests : BackendSuite
{
    protected SignInDefenceTests(IStoreFactory store)
        : base(store)
    {
    }

    /// <summary>
    /// The client address is not a constructor argument, so it is set here; failed logins are
    /// counted by it as well as by name.
    /// </summary>
    private static LoginRequest Login(string name, string password, string address) => new(name, password) { ClientAddress = address };

    [SkippableFact]
    public async Task FailuresFromOneAddressLockThatAddressOutOfTheNameAcrossInstancesAndNobodyElse()
    {
        var first = await OpenAsync();
        var second = await OpenAsync();
        await RegisterAsync(first, "Victim1");

        // the guesses are spread over both instances: the count is the store's, not one process's
        for (var k = 0; k < 5; k++)
        {
            var at = k % 2 == 0 ? first : second;
            // The first instance sees three failures and the second two, so neither reaches five
            // on its own. All five are still answered as a wrong password; the lock shows from the
            // next attempt.
            Assert.Equal(BackendErrorCode.InvalidUsernameOrPassword, await Errors.CodeOf(() => at.Accounts.LoginAsync(Login("Victim1", "wrong-password", "203.0.113.9"))));
        }

        foreach (var at in new[] { first, second })
        {
            // The password is right this time, so the refusal comes from the lock alone.
            // RetryAfter must tell the caller how long to wait.
            var locked = await Assert.ThrowsAsync<BackendException>(() => at.Accounts.LoginAsync(Login("Victim1", Password, "203.0.113.9")));
            Assert.Equal(BackendErrorCode.RateLimited, locked.Code);
            Assert.True(locked.RetryAfter > TimeSpan.Zero);
        }

        // the player at home is not locked out of their own name
        await second.Accounts.LoginAsync(Login("Victim1", Password, "198.51.100.4"));
        await first.Accounts.LoginAsync(Login("Victim1", Password, "198.51.100.4"));
    }

    [SkippableFact]
    public async Task ANameGuessedFromManyAddressesIsSlowedDownNeverLocked()
    {
        var slow = TimeSpan.FromMilliseconds(300);
        // With the step equal to the maximum, a slowed login waits 300 ms however many failures
        // came before, which gives the timings below one fixed threshold.
        var backend = await OpenAsync(o => o with { LoginSlowdownStep = slow, LoginSlowdownMost = slow });
        await RegisterAsync(backend, "Victim2");
        var timer = Stopwatch.StartNew();
        // Baseline: a login with no failures behind it, password check included, must take less
        // than the 300 ms delay, or the later timings would prove nothing.
        await backend.Accounts.LoginAsync(Login("Victim2", Password, "198.51.100.4"));
        Assert.True(timer.Elapsed < slow, "a name nobody guesses at is not slowed");

        for (var k = 0; k < 8; k++)
        {
            // Eight addresses with one failure each keep every address below the five that lock
            // it, so only the count for the name grows.
            Assert.Equal(BackendErrorCode.InvalidUsernameOrPassword, await Errors.CodeOf(() => backend.Accounts.LoginAsync(Login("Victim2", "wrong-password", "203.0.113." + k))));
        }

        timer.Restart();
        // This login comes from an address with no failures and must succeed, only later than
        // usual.
        await backend.Accounts.LoginAsync(Login("Victim2", Password, "198.51.100.4"));
        // a timer may fire a millisecond or two before the stopwatch says the time is up
        Assert.True(timer.Elapsed >= slow * 0.9, $"the check waited {timer.Elapsed.TotalMilliseconds} ms");

        // the good login forgot the name's count
        timer.Restart();
        await backend.Accounts.LoginAsync(Login("Victim2", Password, "198.51.100.4"));
        Assert.True(timer.Elapsed < slow, "a good login ends the slowing");
    }

    [SkippableFact]
    public async Task ADeviceWithAValidRefreshTokenKeepsItsSessionWhileItsNameIsLocked()
    {
        var backend = await OpenAsync();
        var grant = await RegisterAsync(backend, "Victim3");
        for (var k = 0; k < 6; k++)
        {
            // The code is deliberately not checked, since it changes on the way: five wrong
            // passwords lock the address, and the sixth attempt is refused as rate limited.
            await Errors.CodeOf(() => backend.Accounts.LoginAsync(Login("Victim3", "wrong-password", "local")));
        }

        Assert.Equal(BackendErrorCode.RateLimited, await Errors.CodeOf(() => backend.Accounts.LoginAsync(Login("Victim3", Password, "local"))));
        // Refreshing needs the token and not the password, so the lock on logins must not stop it.
        var renewed = await backend.Accounts.RefreshAsync(grant.RefreshToken);
        Assert.Equal(grant.PlayerId, await backend.Accounts.AuthenticateAsync(renewed.SessionToken));
    }

    [SkippableFact]
    public async Task SignOutEndsTheSessionAndItsRefreshChainOnEveryInstanceAndNoOtherLogin()
    {
        var first = await OpenAsync();
        var second = await OpenAsync();
        var grant = await RegisterAsync(first, "Leaver1");
        // Refreshing before the sign-out leaves an unused refresh token. Its refusal later is then
        // due to the sign-out and not to the token having been spent.
        var refreshed = await first.Accounts.RefreshAsync(grant.RefreshToken);
        var elsewhere = await second.Accounts.LoginAsync(new LoginRequest("Leaver1", Password));
        // Makes the second instance check the session while it is still valid, which sets up the
        // delayed check after the clock moves.
        Assert.Equal(grant.PlayerId, await second.Accounts.AuthenticateAsync(refreshed.SessionToken));

        await first.Accounts.SignOutAsync(refreshed.SessionToken);

        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => first.Accounts.AuthenticateAsync(refreshed.SessionToken)));
        // No clock advance is needed here: the other instance must refuse the refresh token at
        // once.
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => second.Accounts.RefreshAsync(refreshed.RefreshToken)));

        // the other instance had checked the session a moment ago; it asks the store again soon after
        Clock.Advance(TimeSpan.FromSeconds(6));
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => second.Accounts.AuthenticateAsync(refreshed.SessionToken)));
        // Signing out of a session that has already ended is an error, not a silent success.
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => first.Accounts.SignOutAsync(refreshed.SessionToken)));

        // a login of its own, on another device, goes on
        Assert.Equal(grant.PlayerId, await first.Accounts.AuthenticateAsync(elsewhere.SessionToken));
        // Nothing is asserted on the result; an exception here would fail the test.
        await second.Accounts.RefreshAsync(elsewhere.RefreshToken);
    }

    [SkippableFact]
    public async Task ARefreshEndsTheSessionBeforeAndAUsedRefreshTokenAgainEndsTheWholeChain()
    {
        var first = await OpenAsync();
        var second = await OpenAsync();
        var grant = await RegisterAsync(first, "Copied1");
        var renewed = await first.Accounts.RefreshAsync(grant.RefreshToken);

        // The instance that did the refresh refuses the old session straight away, without the
        // clock moving.
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => first.Accounts.AuthenticateAsync(grant.SessionToken)));
        var newer = await second.Accounts.RefreshAsync(renewed.RefreshToken);
        // Here the first instance accepts the newest session, so the refusal at the end shows a
        // live session being ended.
        Assert.Equal(grant.PlayerId, await first.Accounts.AuthenticateAsync(newer.SessionToken));

        // the first refresh token comes back: a copy of it is about, so the chain is ended
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => second.Accounts.RefreshAsync(grant.RefreshToken)));
        // This token was never used, so it is refused only because replaying the oldest one ended
        // the chain they share.
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => first.Accounts.RefreshAsync(newer.RefreshToken)));
        // An instance may go on accepting a session it checked recently; six seconds is enough for
        // it to ask the store again.
        Clock.Advance(TimeSpan.FromSeconds(6));
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => first.Accounts.AuthenticateAsync(newer.SessionToken)));
    }

    [SkippableFact]
    public async Task SocialUserIdsAreDrawnAtRandomAndFoundByThemAlone()
    {
        var backend = await OpenAsync();
        var users = new List<SocialSession>();
        foreach (var name in new[] { "Ada", "Bea", "Cyd", "Dot" })
        {
            users.Add(await backend.Social.SignInAsync(new SocialSignInRequest(name, Password, CreateAccount: true)));
        }

        var ids = users.Select(u => long.Parse(u.UserId, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.All(users, u => Assert.Equal(15, u.UserId.Length));
        // Pairs each id with the one created after it. A counter would give a difference of 1, and
        // anything under 1000 fails.
        Assert.DoesNotContain(ids.Zip(ids.Skip(1)), pair => Math.Abs(pair.Second - pair.First) < 1000);
        foreach (var user in users)
        {
            // The first user's token reads all four users, so the lookup is not limited to the
            // token's owner.
            Assert.Equal(user.Name, (await backend.Social.GetUserAsync(users[0].AccessToken, user.UserId)).Name);
        }

        // the ids a counter would have given lead nowhere
        foreach (var counted in new[] { "100000000000001", "100000000000002", "100000000000004" })
        {
            // These have the same 15 digits as a real id, so their length does not give them away.
            Assert.Equal(BackendErrorCode.NotFound, await Errors.CodeOf(() => backend.Social.GetUserAsync(users[0].AccessToken, counted)));
        }
    }

    /// <summary>
    /// Covers zero-width characters, the byte order mark, direction controls, the Hangul filler and
    /// a private-use character. Unicode classes the filler U+3164 as a letter, so a check for
    /// format characters alone would let it through.
    /// </summary>
    [SkippableTheory]
    [InlineData("\u200B\u200B\u200B\u200B")]
    [InlineData("The\u200BChampion")]
    [InlineData("\uFEFFTheChampion")]
    [InlineData("TheChampion\u202E")]
    [InlineData("The\u2066Champion\u2069")]
    [InlineData("The\u200DChampion")]
    [InlineData("The\u200EChampion")]
    [InlineData("\u3164\u3164\u3164")]
    [InlineData("The\uE000Champion")]
    public async Task InvisibleAndDirectionChangingCharactersAreRefused(string name)
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Namer1")).PlayerId;

        Assert.Equal(BackendErrorCode.InvalidParams, await Errors.CodeOf(() => backend.Players.SetDisplayNameAsync(player, name)));
    }

    /// <summary>
    /// The accented pair differs only in form: e followed by U+0301 composes to é, so both
    /// spellings are one name. The other pairs differ in case, beyond ASCII too.
    /// </summary>
    [SkippableTheory]
    [InlineData("TheChampion", "thechampion")]
    [InlineData("TheChampion", "THECHAMPION")]
    [InlineData("Café Crème", "Cafe\u0301 Cre\u0300me")]
    [InlineData("Ärger", "äRGER")]
    [InlineData("Ölwechsel", "ölwechsel")]
    public async Task DisplayNamesAreComposedAndUniqueWhateverTheirCase(string held, string asked)
    {
        var backend = await OpenAsync();
        var holder = (await RegisterAsync(backend, "Holder1")).PlayerId;
        var other = (await RegisterAsync(backend, "Other1")).PlayerId;
        await backend.Players.SetDisplayNameAsync(holder, held);

        var taken = await Assert.ThrowsAsync<BackendException>(() => backend.Players.SetDisplayNameAsync(other, asked));

        Assert.Equal(BackendErrorCode.UsernameNotAvailable, taken.Code);
        Assert.Contains("taken", taken.Message, StringComparison.Ordinal);

        // the holder may change the case of its own name; once it lets the name go, the other takes it
        Assert.Equal(asked.Normalize(System.Text.NormalizationForm.FormC), await backend.Players.SetDisplayNameAsync(holder, asked));
        // The holder now uses the other spelling, yet the earlier one stays blocked for others
        // because both count as the same name.
        Assert.Equal(BackendErrorCode.UsernameNotAvailable, await Errors.CodeOf(() => backend.Players.SetDisplayNameAsync(other, held)));
        await backend.Players.SetDisplayNameAsync(holder, "Someone Else");
        // The call returns the name as stored, here exactly as it was asked for.
        Assert.Equal(held, await backend.Players.SetDisplayNameAsync(other, held));
    }
}
