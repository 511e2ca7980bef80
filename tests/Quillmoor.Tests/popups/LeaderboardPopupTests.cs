/*
 * Checks the leaderboard popup against a scripted backend and, for pictures, a scripted social
 * network, whose answers wait until the test releases them. A typical test makes a PopupGame, puts
 * the backend into the PlayFabManager singleton through Backend, sets entries, failure or login
 * state, opens the popup and calls Deliver; Rows then reads the shown entries back from the
 * element tree. The order matters: a check between Open and Deliver sees the waiting popup, and a
 * check after Deliver sees the answered one.
 */
using Platform.Sdk.Backend;
using BackendErrorCode = Quillmoor.Contracts.BackendErrorCode;

namespace Quillmoor.Tests.Popups;

public class LeaderboardPopupTests
{
    /// <summary>
    /// Fifteen characters, of which the list shows the last four: "Guest... 7890".
    /// </summary>
    private const string Guest = "Guest1234567890";

    [Fact]
    public void RowsAndTheOwnRankComeFromTheBackendsAnswer()
    {
        using var game = new PopupGame(record => record.HighScore = 5000);
        var backend = Backend(game);
        // Positions count from zero, so entry 0 is shown as "1". The third entry has a linked
        // PlayFab name but null as its third argument, and its row falls back to "Player".
        backend.Top.AddRange(
        [
            ScriptedBackend.Entry(0, 0, "g1", new LinkedPlatformAccount(LoginIdentityProvider.PlayFab, Guest)),
            ScriptedBackend.Entry(1, ScoresHelper.ConvertToSpecialNumber(2048), "1001", new LinkedPlatformAccount(LoginIdentityProvider.Facebook, "Ann")),
            ScriptedBackend.Entry(2, ScoresHelper.ConvertToSpecialNumber(3e9), null, new LinkedPlatformAccount(LoginIdentityProvider.PlayFab, "GuestWithoutName")),
        ]);
        // Position 41 becomes "Rank: 42". The value 777 must not show up: the score label is
        // expected to read the record's HighScore of 5000 instead.
        backend.AroundPlayer.Add(ScriptedBackend.Entry(41, 777, "me"));

        game.Open(PopupIds.Leaderboard);
        backend.Deliver();

        // The expected scores make the same round trip through ConvertToSpecialNumber and
        // ParseSpecialNumber as the entries do, so this pins that the popup decodes the values
        // without fixing the exact text format here.
        Assert.Equal(
            [("1", "0", "Guest... 7890"), ("2", ScoresHelper.ParseSpecialNumber(ScoresHelper.ConvertToSpecialNumber(2048)), "Ann"), ("3", ScoresHelper.ParseSpecialNumber(ScoresHelper.ConvertToSpecialNumber(3e9)), "Player")],
            Rows(game).Select(r => (r.PositionText, r.ScoreText, r.NameText)));
        var popup = game.Popup<LeaderboardPopup>(PopupIds.Leaderboard);
        Assert.Equal("Rank: 42", game.TextIn(popup, "LeaderboardRank"));
        Assert.Equal(ScoresHelper.GetScoreText(5000), game.TextIn(popup, "LeaderboardScore"));
    }

    [Fact]
    public void ANameThatLooksLikeASizeTagIsShownAsTypedAtTheRowsOwnSize()
    {
        // players choose their names, so a name is text to show, never markup to obey
        const string Name = "<size=300>Ann</size>";
        using var game = new PopupGame();
        var backend = Backend(game);
        backend.Top.Add(ScriptedBackend.Entry(0, 1_000_000, "1001", new LinkedPlatformAccount(LoginIdentityProvider.Facebook, Name)));

        game.Open(PopupIds.Leaderboard);
        backend.Deliver();

        // If the tag were obeyed, the run would lose it from its text or take a size of 300. One
        // run with the full text and the label's own font size rules out both.
        var label = Rows(game)[0].Element.FindInDepth("Name")!.GetComponent<Platform.UI.Label>()!;
        var run = Assert.Single(label.Runs);
        Assert.Equal(Name, run.Text);
        Assert.Equal(label.FontSize, run.FontSize);
    }

    [Fact]
    public void TheRequestsAskForTheTopHundredWithProfilesAndTheOwnRow()
    {
        using var game = new PopupGame();
        var backend = Backend(game);

        game.Open(PopupIds.Leaderboard);

        var profiles = new PlayerProfileViewConstraints(ShowLinkedAccounts: true, ShowDisplayName: true, ShowAvatarUrl: true);
        // Opening sends two requests in this order, the top hundred and then one row around the
        // player. They are recorded as they are sent, so no Deliver is needed.
        Assert.Equal([(false, 100, 0, profiles), (true, 1, 0, profiles)], backend.Requests);
    }

    /// <summary>
    /// A row of 120 and a gap of 5 take 125, and the last row has its gap too: one row gives 125,
    /// three give 375 and twelve give 1500.
    /// </summary>
    [Theory]
    [InlineData(1, 125f)]
    [InlineData(3, 375f)]
    [InlineData(12, 1500f)]
    public void TheListIsAsTallAsItsRowsOf120AndTheirGaps(int rows, float height)
    {
        using var game = new PopupGame();
        var backend = Backend(game);
        // Scores fall as positions rise, so the made-up list is ordered as a real one would be.
        backend.Top.AddRange(Enumerable.Range(0, rows).Select(i => ScriptedBackend.Entry(i, 1_000_000 * (rows - i), "p" + i)));

        game.Open(PopupIds.Leaderboard);
        backend.Deliver();

        var container = game.Popup<LeaderboardPopup>(PopupIds.Leaderboard).Element.FindInDepth("Entries")!;
        Assert.Equal(LeaderboardPopupLayout.RowHeight, Rows(game)[0].Element.Height);
        Assert.Equal(height, container.Height);
        Assert.Equal(rows, container.ChildCount);
    }

    /// <summary>
    /// The first value names a situation that the test below turns into backend state; the second
    /// is the message expected. "empty" has no branch there: it is the backend as created, with no
    /// entries, delivered normally.
    /// </summary>
    public static TheoryData<string, string> Messages => new()
    {
        { "rows", string.Empty },
        { "empty", LeaderboardPopup.NoScores },
        { "failed", LeaderboardPopup.Unreachable },
        { "waiting", LeaderboardPopup.Loading },
        { "logged out", LeaderboardPopup.Unreachable },
        { "banned", LeaderboardPopup.BannedPrefix + "Scores made with a modified client" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void AListWithoutRowsSaysWhy(string situation, string message)
    {
        using var game = new PopupGame();
        var backend = Backend(game);
        if (situation == "rows")
        {
            backend.Top.Add(ScriptedBackend.Entry(0, 10, "a"));
        }

        // For the ban, the reason after the colon in the backend's message is what must reappear,
        // behind the popup's own prefix.
        backend.Failure = situation switch
        {
            "failed" => new BackendError("/Client/GetLeaderboard", BackendErrorCode.ServiceUnavailable, "down"),
            "banned" => new BackendError("/Client/GetLeaderboard", BackendErrorCode.AccountBanned, "This account is banned: Scores made with a modified client"),
            _ => null,
        };
        // With no login started there is nothing to wait for, so the popup says Unreachable. The
        // test of a login still to come expects Loading instead.
        backend.LoggedIn = situation != "logged out";

        game.Open(PopupIds.Leaderboard);
        // "waiting" leaves the requests unanswered, which keeps the loading message in place.
        if (situation != "waiting")
        {
            backend.Deliver();
        }

        Assert.Equal(message, game.Popup<LeaderboardPopup>(PopupIds.Leaderboard).MessageText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpenedBeforeTheLoginItSaysLoadingUntilTheLoginsAnswerThenShowsTheBoardOrWhyNot(bool loginSucceeds)
    {
        // The current score and the best differ, so the two submissions checked at the end can be
        // told apart and their order seen.
        using var game = new PopupGame(record =>
        {
            record.BoardData!.score = 1234;
            record.HighScore = 5000;
        });
        var backend = Backend(game);
        backend.LoggedIn = false;
        backend.LoginFailure = loginSucceeds ? null : new BackendError("/Client/LoginWithPlayFab", BackendErrorCode.ServiceUnavailable, "down");
        backend.Top.Add(ScriptedBackend.Entry(0, 10, "a"));
        var manager = PlayFabManager.Instance!;
        // This is set before Init so that Init holds the login back. The second's wait and the
        // zero pending calls prove that nothing was sent before the popup needed it.
        manager.FirstLoginWaitsForNeed = true;
        manager.Init(false, Guest, "1987654321", true);
        game.Fixture.Wait(1f);
        Assert.Equal(0, backend.Pending);

        // Opening is the need that starts the login. Until that is answered the popup can only say
        // Loading, and no leaderboard request may go out.
        game.Open(PopupIds.Leaderboard);
        var popup = game.Popup<LeaderboardPopup>(PopupIds.Leaderboard);
        Assert.Equal(LeaderboardPopup.Loading, popup.MessageText);
        Assert.Empty(backend.Requests);

        // the login's answer; the board's requests follow it
        backend.Deliver();
        // A successful login releases the two leaderboard requests, still unanswered, so the
        // message stays Loading. A failed one releases none and the popup gives up at once.
        Assert.Equal(loginSucceeds ? 2 : 0, backend.Requests.Count);
        Assert.Equal(loginSucceeds ? LeaderboardPopup.Loading : LeaderboardPopup.Unreachable, popup.MessageText);
        backend.Deliver();

        Assert.Equal(loginSucceeds ? ["1"] : [], Rows(game).Select(r => r.PositionText));
        Assert.Equal(loginSucceeds ? string.Empty : LeaderboardPopup.Unreachable, popup.MessageText);
        // the best kept so far goes with the login, then this game's score sent as the board opened
        Assert.Equal(loginSucceeds ? [ScoresHelper.ConvertToSpecialNumber(5000), ScoresHelper.ConvertToSpecialNumber(1234)] : [], backend.Submitted.Select(s => s.Value));
    }

    [Fact]
    public void OpeningTwiceShowsTheRowsOnceEvenWhenTheFirstAnswersComeLate()
    {
        using var game = new PopupGame();
        var backend = Backend(game);
        backend.Top.AddRange([ScriptedBackend.Entry(0, 10, "a"), ScriptedBackend.Entry(1, 5, "b")]);

        game.Open(PopupIds.Leaderboard);
        game.Click(LeaderboardPopupLayout.CloseButtonName);
        game.Open(PopupIds.Leaderboard);
        // Two requests from each opening are waiting. Delivering the four together must leave two
        // rows, not four, so the first opening's answers may not add to the second's.
        Assert.Equal(4, backend.Pending);
        backend.Deliver();
        Assert.Equal(2, Rows(game).Count);

        game.Click(LeaderboardPopupLayout.CloseButtonName);
        game.Open(PopupIds.Leaderboard);
        // The rows of the previous showing are gone as soon as the popup reopens, before its new
        // answers arrive.
        Assert.Empty(Rows(game));
        backend.Deliver();
        Assert.Equal(["1", "2"], Rows(game).Select(r => r.PositionText));
    }

    [Fact]
    public void SignedInToTheSocialNetworkItsPlayersShowTheirNameAndPicture()
    {
        using var game = new PopupGame();
        var backend = Backend(game);
        var social = new SignedInSocial();
        FacebookManager.Instance!.Provider = social;
        backend.Top.AddRange(
        [
            ScriptedBackend.Entry(0, 10, "1001", new LinkedPlatformAccount(LoginIdentityProvider.Facebook, "Ann")),
            ScriptedBackend.Entry(1, 5, "g", new LinkedPlatformAccount(LoginIdentityProvider.PlayFab, Guest)),
        ]);

        game.Open(PopupIds.Leaderboard);
        backend.Deliver();
        // Taken before the social network answers, so it is the picture a row has by default. The
        // guest's row must still have it afterwards.
        var template = Rows(game)[0].PictureSprite;
        social.Answer();

        // One path for two rows: the guest, who has no Facebook account, causes no picture
        // request.
        Assert.Equal(["/1001/picture?type=square&height=100&width=100"], social.Paths);
        Assert.Equal(["Ann", "Guest... 7890"], Rows(game).Select(r => r.NameText));
        Assert.Same(social.Pictures[0], Rows(game)[0].PictureSprite?.Texture);
        Assert.Equal(template, Rows(game)[1].PictureSprite);

        // a picture fills its round frame and is clipped to it, as the glyph of the others sits in theirs
        var picture = Rows(game)[0].Element.FindInDepth("Picture")!;
        Assert.Equal(Platform.UI.ImageShape.Ellipse, picture.GetComponent<Platform.UI.Image>()!.Shape);
        Assert.Equal(picture.Parent!.Size, picture.Size);
    }

    [Fact]
    public void APictureThatArrivesAfterItsRowWasClearedGoesNowhere()
    {
        using var game = new PopupGame();
        var backend = Backend(game);
        var social = new SignedInSocial();
        FacebookManager.Instance!.Provider = social;
        backend.Top.Add(ScriptedBackend.Entry(0, 10, "1001", new LinkedPlatformAccount(LoginIdentityProvider.Facebook, "Ann")));
        game.Open(PopupIds.Leaderboard);
        backend.Deliver();
        game.Click(LeaderboardPopupLayout.CloseButtonName);
        game.Open(PopupIds.Leaderboard);

        // The picture asked for by the first showing arrives while the list is cleared and the
        // second showing's rows are not built yet. The row that Deliver then makes must not
        // receive it.
        social.Answer();
        backend.Deliver();

        Assert.Single(Rows(game));
        Assert.NotSame(social.Pictures[0], Rows(game)[0].PictureSprite?.Texture);
    }

    [Fact]
    public void APictureOfTheWrongSizeKeepsTheTemplatesPicture()
    {
        using var game = new PopupGame();
        var backend = Backend(game);
        // The popup asks for pictures 100 by 100, so one with a side of 50 is turned down.
        var social = new SignedInSocial(pictureSide: 50);
        FacebookManager.Instance!.Provider = social;
        backend.Top.Add(ScriptedBackend.Entry(0, 10, "1001", new LinkedPlatformAccount(LoginIdentityProvider.Facebook, "Ann")));
        game.Open(PopupIds.Leaderboard);
        backend.Deliver();
        var template = Rows(game)[0].PictureSprite;

        social.Answer();

        Assert.Equal(template, Rows(game)[0].PictureSprite);
    }

    /// <summary>
    /// "abc" is shorter than four characters and is shown whole, so the shortening must not cut
    /// beyond the start of the name.
    /// </summary>
    [Theory]
    [InlineData(Guest, "Guest... 7890")]
    [InlineData("Guest0000000042", "Guest... 0042")]
    [InlineData("abc", "Guest... abc")]
    public void GuestNamesAreShortenedToTheirLastFourCharacters(string name, string shown) =>
        Assert.Equal(shown, LeaderboardPopup.GetShortGuestName(name));

    [Fact]
    public void WithoutABackendLoginTheListStaysEmpty()
    {
        // Backend is not called here, so no scripted login exists. The request must end in a log
        // line and an empty list, not an exception.
        using var game = new PopupGame();

        game.Open(PopupIds.Leaderboard);
        game.Fixture.Wait(1f);

        Assert.Empty(Rows(game));
        Assert.True(game.Host.LogLines.Contains("GetLeaderboard => Not logged on PlayFab!"));
    }

    [Fact]
    public void TheListIsDraggedWithinItsRows()
    {
        using var game = new PopupGame();
        var backend = Backend(game);
        backend.Top.AddRange(Enumerable.Range(0, 20).Select(i => ScriptedBackend.Entry(i, 100 - i, "p" + i)));
        game.Open(PopupIds.Leaderboard);
        backend.Deliver();
        var list = game.Host.Get("List");
        var scroll = list.GetComponent<DragScroll>()!;
        var lastRow = Rows(game)[^1].Element.GetComponent<Platform.UI.GroupOpacity>()!;
        // One step lets the list work out which rows are in view; the last of twenty starts
        // outside it and is fully transparent.
        game.Host.Step();
        Assert.Equal(0f, lastRow.Alpha);

        var centre = list.WorldPosition;
        game.Host.Press(centre);
        // Far more than the list can scroll, so the offset must stop at its maximum: 20 rows of
        // 125 make 2500, less the height of the visible list.
        game.Host.Move(centre + new System.Numerics.Vector2(0f, 5000f));
        game.Host.Release(centre + new System.Numerics.Vector2(0f, 5000f));

        Assert.Equal(scroll.MaxOffset, scroll.Offset);
        Assert.Equal((20 * 125f) - list.Height, scroll.MaxOffset);
        Assert.Equal(1f, lastRow.Alpha);
        Assert.Equal(0f, Rows(game)[0].Element.GetComponent<Platform.UI.GroupOpacity>()!.Alpha);
    }

    [Fact]
    public void ThePlayersOwnRowIsLitAndNamedAsThePlayerKnowsThemselves()
    {
        using var game = new PopupGame(record => record.HighScore = 5000);
        var backend = Backend(game);
        // The own row takes its name from here. Without it, an entry with null and no linked
        // account has nothing to be named by.
        PlayFabManager.Instance!.User = "Guest0000000042";
        backend.Top.AddRange(
        [
            ScriptedBackend.Entry(0, 900, "g1", new LinkedPlatformAccount(LoginIdentityProvider.PlayFab, Guest)),
            ScriptedBackend.Entry(1, 800, null),
            ScriptedBackend.Entry(2, 700, "g3", new LinkedPlatformAccount(LoginIdentityProvider.PlayFab, "Guest0000000333")),
        ]);

        // the list still knows the player by no name at all: the row says who it is anyway
        backend.AroundPlayer.Add(ScriptedBackend.Entry(1, 800, null));

        game.Open(PopupIds.Leaderboard);
        backend.Deliver();

        Assert.Equal([false, true, false], Rows(game).Select(r => r.IsOwn));
        Assert.Equal(["Guest... 7890", "Guest... 0042", "Guest... 0333"], Rows(game).Select(r => r.NameText));
        var bands = Rows(game).Select(r => r.Element.Find("Band")!.GetComponent<Platform.UI.Image>()!.Color).ToArray();
        Assert.Equal(LeaderboardEntry.OwnBand, bands[1]);
        Assert.NotEqual(bands[0], bands[1]);
        Assert.True(Rows(game)[1].Element.Find("OwnEdge")!.ActiveSelf);
        Assert.False(Rows(game)[0].Element.Find("OwnEdge")!.ActiveSelf);
        var labels = new List<Platform.UI.Label>();
        Rows(game)[1].Element.GetComponentsInChildren(labels);
        // Keeps the loop below from passing without having checked a single label's contrast.
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            Assert.True(Content.ColorMath.Contrast(LeaderboardEntry.OwnBand, label.Color) >= 4.5, $"{label.Element.Name} on the own row's band");
        }
    }

    [Fact]
    public void OfflineTheRankOfAnEarlierShowingIsSaidToBeLastSeenAndTheBestIsThePlayersOwn()
    {
        using var game = new PopupGame(record => record.HighScore = 1780);
        var backend = Backend(game);
        var popup = game.Popup<LeaderboardPopup>(PopupIds.Leaderboard);
        backend.Failure = new BackendError("/Client/GetLeaderboard", BackendErrorCode.ServiceUnavailable, "down");
        game.Open(PopupIds.Leaderboard);
        backend.Deliver();
        // No rank has been received yet, so a failure has none to recall and the text stays empty.
        // The best score comes from the record and needs no backend.
        Assert.Equal(string.Empty, popup.RankText);
        Assert.Equal(ScoresHelper.GetScoreText(1780), game.TextIn(popup, "LeaderboardScore"));
        game.Click(LeaderboardPopupLayout.CloseButtonName);

        backend.Failure = null;
        backend.AroundPlayer.Add(ScriptedBackend.Entry(1, 732, "me"));
        game.Open(PopupIds.Leaderboard);
        backend.Deliver();
        Assert.Equal("Rank: 2", popup.RankText);
        game.Click(LeaderboardPopupLayout.CloseButtonName);

        backend.Failure = new BackendError("/Client/GetLeaderboard", BackendErrorCode.ServiceUnavailable, "down");
        game.Open(PopupIds.Leaderboard);
        // The remembered rank 2 is held back while the answer is pending, and appears with its
        // "last seen" prefix once the request has failed.
        Assert.Equal(string.Empty, popup.RankText);
        backend.Deliver();

        Assert.Equal(LeaderboardPopup.LastSeenPrefix + "2", popup.RankText);
        // Still the record's 1780, although the backend's entry for the player said 732.
        Assert.Equal(ScoresHelper.GetScoreText(1780), game.TextIn(popup, "LeaderboardScore"));
        Assert.Equal(LeaderboardPopup.Unreachable, popup.MessageText);
    }

    /// <summary>
    /// Call it after the PopupGame is made and before the popup opens: it replaces the provider on
    /// the shared manager, and requests sent earlier would not reach this backend.
    /// </summary>
    private static ScriptedBackend Backend(PopupGame game)
    {
        var backend = new ScriptedBackend();
        PlayFabManager.Instance!.Provider = backend;
        return backend;
    }

    /// <summary>
    /// Inactive rows are included, so an empty result means the rows were removed and not merely
    /// hidden. Tests index the result by position, relying on the rows coming back in list order.
    /// </summary>
    private static List<LeaderboardEntry> Rows(PopupGame game)
    {
        var rows = new List<LeaderboardEntry>();
        game.Popup<LeaderboardPopup>(PopupIds.Leaderboard).Element.FindInDepth("Entries")!.GetComponentsInChildren(rows, includeInactive: true);
        return rows;
    }
}
