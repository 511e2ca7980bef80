/*
 * Checks that the profile popup shows the right name, picture, scores and buttons, and that it
 * follows changes while it is open. Each test starts its own PopupGame and swaps a scripted
 * provider into the Facebook or PlayFab manager where it needs one. Those providers hold their
 * replies until the test calls Answer or Deliver, so the state before and after each reply can be
 * checked. The managers are reached through static instances, so a provider has to be set after
 * the game is built and before the popup opens.
 */
using Platform.Sdk.Backend;
using Platform.UI;

namespace Quillmoor.Tests.Popups;

public class ProfilePopupTests
{
    private const string Guest = "Guest0123456789";

    [Fact]
    public void AGuestSeesTheGuestNameTheDefaultPictureTheScoresAndTheSignInButton()
    {
        // The callback edits the saved record before the game starts, so both scores are already
        // in place when the popup opens.
        using var game = new PopupGame(record =>
        {
            record.BoardData!.score = 1234;
            record.HighScore = 98765;
        });
        PlayFabManager.Instance!.User = Guest;
        var popup = game.Popup<ProfilePopup>(PopupIds.Profile);

        game.Open(PopupIds.Profile);

        Assert.Equal(Guest, game.TextIn(popup, "Name"));
        Assert.Equal("person", Picture(popup).Sprite?.Name);
        Assert.Equal(ScoresHelper.GetScoreText(1234), game.TextIn(popup, "ProfileScore"));
        Assert.Equal(ScoresHelper.GetScoreText(98765), game.TextIn(popup, "ProfileBest"));
        Assert.True(game.IsShown(ProfilePopupLayout.LoginButtonName));
        Assert.False(game.IsShown(ProfilePopupLayout.LogoutButtonName));
    }

    [Fact]
    public void SigningInChangesTheOpenProfileAtOnceAndItsPictureIsClippedToTheRoundFrame()
    {
        using var game = new PopupGame();
        PlayFabManager.Instance!.User = Guest;
        var social = new SignedInSocial { IsLoggedIn = false };
        var facebook = FacebookManager.Instance!;
        facebook.Provider = social;
        var popup = game.Popup<ProfilePopup>(PopupIds.Profile);
        game.Open(PopupIds.Profile);

        game.Click(ProfilePopupLayout.LoginButtonName);
        // The first answer completes the login and swaps the buttons; the name comes only with the
        // second one below.
        social.Answer();
        game.Host.Step();
        Assert.False(game.IsShown(ProfilePopupLayout.LoginButtonName));
        Assert.True(game.IsShown(ProfilePopupLayout.LogoutButtonName));

        // the name and the picture follow the login, and show as each comes
        social.Answer();
        game.Host.Step();
        Assert.Equal(SignedInSocial.UserName, game.TextIn(popup, "Name"));
        facebook.FacebookUserPictureSprite = new Sprite(new Texture(140, 140));
        game.Host.Step();

        var picture = Picture(popup);
        Assert.Same(facebook.FacebookUserPictureSprite, picture.Sprite);
        Assert.Equal(ImageShape.Ellipse, picture.Shape);
        // A real picture fills its frame, whereas the glyph shown to a guest is smaller than the
        // frame.
        Assert.Equal(picture.Element.Parent!.Size, picture.Element.Size);

        // signed out again, the glyph comes back at its own size inside the frame
        social.LogOut();
        game.Host.Step();
        Assert.Equal("person", Picture(popup).Sprite?.Name);
        Assert.Equal(ImageShape.Rectangle, Picture(popup).Shape);
        Assert.True(Picture(popup).Element.Size.X < picture.Element.Parent!.Size.X);
        Assert.Equal(Guest, game.TextIn(popup, "Name"));
    }

    [Fact]
    public void AHighScoreRestoredByTheBackendShowsInTheOpenProfile()
    {
        // The local best starts at 10, far below the backend's 4096, so a restored score cannot be
        // mistaken for the old one.
        using var game = new PopupGame(record => record.HighScore = 10);
        var backend = new ScriptedBackend();
        backend.Statistics.Add(new StatisticValue(HighScoreStatistic.Name, ScoresHelper.ConvertToSpecialNumber(4096)));
        var client = PlayFabManager.Instance!;
        client.Provider = backend;
        var popup = game.Popup<ProfilePopup>(PopupIds.Profile);
        game.Open(PopupIds.Profile);

        client.GetStatistics();
        backend.Deliver();

        // No frame is stepped after the delivery, so the label has to change as the reply arrives.
        // Comparing it with the game's score alone would also pass if both had stayed at 10, hence
        // the range check that follows.
        Assert.Equal(ScoresHelper.GetScoreText(game.Game.HighScore), game.TextIn(popup, "ProfileBest"));
        Assert.InRange(game.Game.HighScore, 4095.99, 4096.01);
    }

    [Fact]
    public void OpeningTheProfileStartsAFirstLoginHeldForANeed()
    {
        using var game = new PopupGame();
        var backend = new ScriptedBackend { LoggedIn = false };
        var client = PlayFabManager.Instance!;
        client.Provider = backend;
        // Has to be set before Init, which would otherwise be free to log in at once. The second
        // of waiting then shows that no request goes out until the profile opens.
        client.FirstLoginWaitsForNeed = true;
        client.Init(false, Guest, "1987654321", true);
        game.Fixture.Wait(1f);
        Assert.Equal(0, backend.Pending);

        game.Open(PopupIds.Profile);
        Assert.Equal(1, backend.Pending);
        backend.Deliver();

        Assert.True(client.IsPlayFabClientloggedIn());
        Assert.Equal(Guest, game.TextIn(game.Popup<ProfilePopup>(PopupIds.Profile), "Name"));
    }

    private static Image Picture(ProfilePopup popup) => popup.Element.FindInDepth("Picture")!.GetComponent<Image>()!;
}
