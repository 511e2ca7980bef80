/*
 * Checks what becomes of a guest's results, verified games, sessions and name when a social
 * sign-in carries that guest's session token. Each test opens one or two backends on the suite's
 * store, seeds verified games as the results, signs in through SignInAsync, and then reads the
 * board, the counters and the sessions. The join happens inside LoginWithSocialAsync, so the guest
 * must be registered and seeded before that call. The concrete store comes from a derived class
 * through the constructor, so the same expectations hold for each store that is plugged in.
 */
namespace Quillmoor.Backend.Tests;

/// <summary>A guest that signs in becomes part of the signed-in player: one person, one row, the better result.</summary>
public abstract class GuestJoinTests : BackendSuite
{
    protected GuestJoinTests(IStoreFactory store)
        : base(store)
    {
    }

    /// <summary>
    /// Takes two steps, because the social service and the game backend hold separate accounts: the
    /// first call creates the social account and yields an access token, the second trades that
    /// token for a game session. A null guestSession means there is no guest to join. The name must
    /// be new to the store, since the social account is created here.
    /// </summary>
    private static async Task<SessionGrant> SignInAsync(GameBackend backend, string name, string? guestSession)
    {
        var social = await backend.Social.SignInAsync(new SocialSignInRequest(name, Password, CreateAccount: true));
        return await backend.Accounts.LoginWithSocialAsync(new SocialLoginRequest(social.AccessToken, CreateAccount: true) { GuestSessionToken = guestSession });
    }

    /// <summary>
    /// Posts straight to the leaderboard without seeding a game first, so the value is held against
    /// the verified games the player already has. That is what lets a test tell a joined game from
    /// a missing one.
    /// </summary>
    private static Task<IReadOnlyList<StatisticValue>> PostAsync(GameBackend backend, string player, int value) =>
        backend.Leaderboards.UpdateStatisticsAsync(player, [new StatisticUpdate(StatisticNames.HighScoreLog2, value)]);

    [SkippableFact]
    public async Task AGuestSigningInForTheFirstTimeIsOnePlayerWithItsResultsAndItsVerifiedGames()
    {
        var backend = await OpenAsync();
        var rival = (await RegisterAsync(backend, "Guest1000000002")).PlayerId;
        // Seeding with the default arguments also ranks the game, which is why rival and guest
        // stand on the board without any value being posted.
        await backend.Games.SeedVerifiedAsync(rival, 500);
        var guest = await RegisterAsync(backend, "Guest1000000001");
        var game = await backend.Games.SeedVerifiedAsync(guest.PlayerId, 700);

        var signedIn = await SignInAsync(backend, "NewcomerAnn", guest.SessionToken);

        // The rival's game id was not kept, so the projection blanks it to null on that row, while
        // the first row must carry the very game the guest played. A guest row left behind would
        // make a third element and fail the comparison.
        Assert.Equal([(signedIn.PlayerId, 700, game), (rival, 500, (string?)null)], (await TopAsync(backend)).Select(e => (e.PlayerId, e.StatValue, e.PlayerId == rival ? null : e.GameId)));
        // Two players, not three: the rival and the joined one. The guest's row no longer counts.
        Assert.Equal(2L, (await backend.GetCountersAsync()).Players);
        // Positions start at zero, so adding one turns the top row into place 1.
        Assert.Equal(1, Assert.Single(await AroundAsync(backend, signedIn.PlayerId, 1)).Position + 1);

        // the guest's verified game is the player's now: its value may be posted, nothing above it
        Assert.Equal(700, Assert.Single(await PostAsync(backend, signedIn.PlayerId, 700)).Value);
        // 701 is one above the verified 700, so the joined game lifts the limit to exactly its own
        // value.
        Assert.Equal(BackendErrorCode.ScoreNotVerified, await Errors.CodeOf(() => PostAsync(backend, signedIn.PlayerId, 701)));

        // the guest is gone with its sessions; its name is free for this machine's next guest
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => backend.Accounts.AuthenticateAsync(guest.SessionToken)));
        // The password is the right one, so the code AccountNotFound shows that the name itself is
        // gone and not merely locked out.
        Assert.Equal(BackendErrorCode.AccountNotFound, await Errors.CodeOf(() => backend.Accounts.LoginAsync(new LoginRequest("Guest1000000001", Password))));
    }

    /// <summary>
    /// The three rows cover a better guest, a better account and a tie. At 400 against 400 the
    /// account's own game stays on the row, so a guest must be strictly better to replace it.
    /// </summary>
    [SkippableTheory]
    [InlineData(300, 500, "guest")]
    [InlineData(500, 300, "account")]
    [InlineData(400, 400, "account")]
    public async Task ASecondMachinesGuestBringsItsResultsOverAndTheBetterOneStands(int accountBest, int guestBest, string winner)
    {
        // Two backends opened on one store play the two machines, so the second has to see the
        // account and the result that were written through the first.
        var first = await OpenAsync();
        var second = await OpenAsync();
        var account = await SignInAsync(first, "TravellerBo", null);
        var accountGame = await first.Games.SeedVerifiedAsync(account.PlayerId, accountBest);
        var guest = await RegisterAsync(second, "Guest1000000003");
        var guestGame = await second.Games.SeedVerifiedAsync(guest.PlayerId, guestBest);

        var social = await second.Social.SignInAsync(new SocialSignInRequest("TravellerBo", Password, CreateAccount: false));
        // CreateAccount is true here too, but the social user already has a player, so the login
        // has to find that one. The NewlyCreated check below rests on this.
        var joined = await second.Accounts.LoginWithSocialAsync(new SocialLoginRequest(social.AccessToken, CreateAccount: true) { GuestSessionToken = guest.SessionToken });

        Assert.Equal(account.PlayerId, joined.PlayerId);
        Assert.False(joined.NewlyCreated);
        var row = Assert.Single(await TopAsync(second));
        // Value and game id must come from the same side: with 300 against 500 the row shows 500
        // and the guest's game, with 500 against 300 it shows 500 and the account's game.
        Assert.Equal((account.PlayerId, Math.Max(accountBest, guestBest), winner == "guest" ? guestGame : accountGame), (row.PlayerId, row.StatValue, row.GameId));
        Assert.Equal(1L, (await second.GetCountersAsync()).Players);
        Assert.Equal(Math.Max(accountBest, guestBest), Assert.Single(await second.Leaderboards.GetStatisticsAsync(account.PlayerId)).Value);
    }

    [SkippableFact]
    public async Task ASessionThatIsNoGuestsJoinsNothing()
    {
        // Two tokens that must not join are tried: a valid session of a player with a chosen name,
        // and a string that is no session. Neither makes the sign-in fail; each just yields a
        // player of its own.
        var backend = await OpenAsync();
        var chosen = await RegisterAsync(backend, "ChosenName1");
        await backend.Games.SeedVerifiedAsync(chosen.PlayerId, 600);

        var signedIn = await SignInAsync(backend, "SomeoneElse", chosen.SessionToken);
        await SignInAsync(backend, "AThird", "not-a-session");

        // The chosen player's session still authenticates and its 600 is still the only row, so
        // nothing moved to the player who signed in with its token.
        Assert.Equal(chosen.PlayerId, await backend.Accounts.AuthenticateAsync(chosen.SessionToken));
        Assert.Equal([chosen.PlayerId], (await TopAsync(backend)).Select(e => e.PlayerId));
        Assert.NotEqual(chosen.PlayerId, signedIn.PlayerId);
        // Three players: the chosen name and the two who signed in.
        Assert.Equal(3L, (await backend.GetCountersAsync()).Players);
    }
}
