/*
 * Covers the built-in social network and the player logins that rest on it. A social sign-in
 * yields a user id and an access token; the token then reads users or is exchanged for a player
 * account, while pictures need only the user id. Derived classes choose the store. The tests also
 * pin which error code answers each kind of refusal, since callers tell the cases apart by it.
 */
namespace Quillmoor.Backend.Tests;

public abstract class SocialTests : BackendSuite
{
    protected SocialTests(IStoreFactory store)
        : base(store)
    {
    }

    [SkippableFact]
    public async Task SignInCreatesOnceThenChecksThePassword()
    {
        var backend = await OpenAsync();
        var created = await backend.Social.SignInAsync(new SocialSignInRequest("Ada Lovelace", Password, CreateAccount: true));
        // Another case finds the same account, and the name comes back as it was first written.
        var again = await backend.Social.SignInAsync(new SocialSignInRequest("ada lovelace", Password, CreateAccount: false));

        Assert.True(created.NewlyCreated);
        Assert.False(again.NewlyCreated);
        Assert.Equal((created.UserId, "Ada Lovelace"), (again.UserId, again.Name));
        // Each sign-in issues a token of its own, even for the same user.
        Assert.NotEqual(created.AccessToken, again.AccessToken);
        // CreateAccount does not get round the password: when the name exists, the request counts
        // as a sign-in and the wrong password is refused.
        Assert.Equal(BackendErrorCode.InvalidUsernameOrPassword, await Errors.CodeOf(() => backend.Social.SignInAsync(new SocialSignInRequest("Ada Lovelace", "wrong-password", CreateAccount: true))));
        // With CreateAccount false an unknown name is reported as missing, and no account is made
        // for it.
        Assert.Equal(BackendErrorCode.AccountNotFound, await Errors.CodeOf(() => backend.Social.SignInAsync(new SocialSignInRequest("Charles Babbage", Password, CreateAccount: false))));
        Assert.Equal(BackendErrorCode.InvalidParams, await Errors.CodeOf(() => backend.Social.SignInAsync(new SocialSignInRequest("x", Password, CreateAccount: true))));
    }

    [SkippableFact]
    public async Task UsersAreFoundByIdAndAsMeWithALiveToken()
    {
        var backend = await OpenAsync();
        var ada = await backend.Social.SignInAsync(new SocialSignInRequest("Ada Lovelace", Password, CreateAccount: true));
        var bob = await backend.Social.SignInAsync(new SocialSignInRequest("Bob", Password, CreateAccount: true));

        Assert.Equal(new SocialUser(ada.UserId, "Ada Lovelace"), await backend.Social.GetUserAsync(ada.AccessToken, SocialNetwork.Me));
        Assert.Equal(new SocialUser(bob.UserId, "Bob"), await backend.Social.GetUserAsync(ada.AccessToken, bob.UserId));
        Assert.Equal(BackendErrorCode.NotFound, await Errors.CodeOf(() => backend.Social.GetUserAsync(ada.AccessToken, "999999999999999")));
        // Text that is not a number gets the same answer as an unknown id, not a parsing or
        // database error.
        Assert.Equal(BackendErrorCode.NotFound, await Errors.CodeOf(() => backend.Social.GetUserAsync(ada.AccessToken, "1 OR 1=1")));
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => backend.Social.GetUserAsync("made-up", SocialNetwork.Me)));

        // Two days on the suite's clock outlast the access token, so the token that worked above
        // is now refused.
        Clock.Advance(TimeSpan.FromDays(2));
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => backend.Social.GetUserAsync(ada.AccessToken, SocialNetwork.Me)));
    }

    [SkippableFact]
    public async Task ASocialLoginMakesItsPlayerOnlyWhenAskedAndThenKeepsIt()
    {
        var backend = await OpenAsync();
        var ada = await backend.Social.SignInAsync(new SocialSignInRequest("Ada Lovelace", Password, CreateAccount: true));

        // The token is valid, but no player belongs to this user yet, and without CreateAccount
        // none is made.
        Assert.Equal(BackendErrorCode.AccountNotFound, await Errors.CodeOf(() => backend.Accounts.LoginWithSocialAsync(new SocialLoginRequest(ada.AccessToken, CreateAccount: false))));
        var first = await backend.Accounts.LoginWithSocialAsync(new SocialLoginRequest(ada.AccessToken, CreateAccount: true));
        // CreateAccount is set again on purpose: with a player already linked, it must return that
        // one and not make a second.
        var second = await backend.Accounts.LoginWithSocialAsync(new SocialLoginRequest(ada.AccessToken, CreateAccount: true));

        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.Equal(BackendErrorCode.NotAuthorized, await Errors.CodeOf(() => backend.Accounts.LoginWithSocialAsync(new SocialLoginRequest("made-up", CreateAccount: true))));
        // Counts the players in the store: the two refused logins added none, and the two good
        // ones share one.
        Assert.Equal(1L, (await backend.GetCountersAsync()).Players);
    }

    /// <summary>
    /// Each side is limited on its own to the range 1 to 512 and the proportions are not kept: -5
    /// by 10 becomes 1 by 10.
    /// </summary>
    [SkippableTheory]
    [InlineData(100, 100, 100, 100)]
    [InlineData(140, 140, 140, 140)]
    [InlineData(100, 50, 100, 50)]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-5, 10, 1, 10)]
    [InlineData(10_000, 10_000, 512, 512)]
    public async Task PicturesComeAtTheSizeAskedWithinBounds(int width, int height, int expectedWidth, int expectedHeight)
    {
        var backend = await OpenAsync();
        var ada = await backend.Social.SignInAsync(new SocialSignInRequest("Ada Lovelace", Password, CreateAccount: true));

        var png = await backend.Social.GetPictureAsync(ada.UserId, width, height);

        Assert.Equal((expectedWidth, expectedHeight), Png.Size(png));
        // Each PNG row is one filter byte and then three bytes for each pixel. For 100 by 50 that
        // is 50 * (1 + 300) = 15,050 bytes, so the image data must match the size in the header.
        Assert.Equal(expectedHeight * (1 + (3 * expectedWidth)), Png.Pixels(png).Length);
    }

    [SkippableFact]
    public async Task EachUserHasItsOwnPictureEveryTime()
    {
        var backend = await OpenAsync();
        var ada = await backend.Social.SignInAsync(new SocialSignInRequest("Ada Lovelace", Password, CreateAccount: true));
        var bob = await backend.Social.SignInAsync(new SocialSignInRequest("Bob", Password, CreateAccount: true));

        var adaPicture = await backend.Social.GetPictureAsync(ada.UserId, 100, 100);

        // Asking again must give the same picture, so it has to depend on the user and the size
        // and not on chance or time.
        Assert.Equal(adaPicture, await backend.Social.GetPictureAsync(ada.UserId, 100, 100));
        Assert.NotEqual(adaPicture, await backend.Social.GetPictureAsync(bob.UserId, 100, 100));
        // An unknown user is an error; no default picture is sent in its place.
        Assert.Equal(BackendErrorCode.NotFound, await Errors.CodeOf(() => backend.Social.GetPictureAsync("999999999999999", 100, 100)));
    }
}
