/*
 * Drives popups by keyboard alone and records which buttons fire. Open shows a popup through the
 * game flow with the data it needs, ButtonsOf collects its buttons so that listeners can note
 * their names, and Press sends one key stroke through the input. The Popups table supplies the
 * expected main and back button for each id, and MainButtons derives its shorter rows from it, so
 * a new popup is added in one place, plus a case in Open if it needs data.
 */
using Fernhollow;
using Platform.Input;
using Platform.UI;

namespace Quillmoor.Tests.Popups;

/// <summary>
/// Every popup from the keyboard: the ring starts on its main button, Enter presses that, and
/// Escape takes the popup's own way back (the handler of its close, back or refusal button), or
/// nothing where the only way on is the main button.
/// </summary>
public sealed class PopupKeysTests : IDisposable
{
    private readonly PopupGame game = new(d => d.Diamonds = 100);

    /// <summary>
    /// Columns are the id, the button focused on opening and the button Escape presses. Null in the
    /// last column means Escape presses nothing; the same name twice means one button serves both
    /// keys.
    /// </summary>
    public static TheoryData<string, string, string?> Popups => new()
    {
        { PopupIds.StartGame, StartGamePopupLayout.PlayButtonName, null },
        { PopupIds.GameOver, GameOverPopupLayout.PlayButtonName, null },
        { PopupIds.GameOverAd, GameOverAdPopupLayout.WatchButtonName, GameOverAdPopupLayout.CancelButtonName },
        { PopupIds.OutMoves, OutMovesPopupLayout.HammerButtonName, OutMovesPopupLayout.NoThanksButtonName },
        { PopupIds.BlockPresent, BlockPresentationPopupLayout.ClaimButtonName, BlockPresentationPopupLayout.ClaimButtonName },
        { PopupIds.DoubleBlock, DoubleBlockPopupLayout.DoubleButtonName, DoubleBlockPopupLayout.NoButtonName },
        { PopupIds.BlockEliminated, BlockEliminationPopupLayout.OkButtonName, BlockEliminationPopupLayout.OkButtonName },
        { PopupIds.Rewarded, RewardedPopupLayout.OkButtonName, RewardedPopupLayout.OkButtonName },
        { PopupIds.UnavailableRewarded, UnavailableVideoPopupLayout.OkButtonName, UnavailableVideoPopupLayout.OkButtonName },
        { PopupIds.Shop, ShopPopupLayout.WatchAdButtonName, ShopPopupLayout.BackButtonName },
        { PopupIds.Settings, SettingsPopupLayout.CloseButtonName, SettingsPopupLayout.CloseButtonName },
        { PopupIds.Profile, ProfilePopupLayout.CloseButtonName, ProfilePopupLayout.CloseButtonName },
        { PopupIds.Leaderboard, LeaderboardPopupLayout.CloseButtonName, LeaderboardPopupLayout.CloseButtonName },
        { PopupIds.RateUs, RateUsPopupLayout.CloseButtonName, RateUsPopupLayout.CloseButtonName },
        { PopupIds.LinkUnopened, UnopenedLinkPopupLayout.OkButtonName, UnopenedLinkPopupLayout.OkButtonName },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void TheRingStartsOnTheMainButtonAndEscapeTakesTheWayBack(string id, string main, string? back)
    {
        var popup = Open(id);
        var keys = popup.Element.GetComponent<FocusGroup>()!;
        Assert.Equal(main, keys.Focused?.Element.Name);
        // The ring is a child of the button it marks, so its parent shows where it is drawn,
        // separately from what the group reports as focused.
        Assert.Equal(keys.Focused!.Element, popup.Element.FindInDepth(FocusGroup.RingName)?.Parent);

        // Listeners are added after the popup has opened, next to the handlers it already has, so
        // the real action still runs and the list shows what was pressed.
        var pressed = new List<string>();
        foreach (var b in ButtonsOf(popup))
        {
            b.OnClick.AddListener(() => pressed.Add(b.Element.Name));
        }

        Press(Key.Escape);

        // Comparing the whole list also catches a second press of the same button or a press of
        // another one.
        Assert.Equal(back is null ? [] : [back], pressed);
        if (back is null)
        {
            // Without a way back the popup must also stay open, not just leave its buttons alone.
            Assert.Equal(id, game.Top);
        }
    }

    /// <summary>
    /// Drops the back column, since a theory's rows must match its method's parameters and the
    /// Enter test takes only two.
    /// </summary>
    public static TheoryData<string, string> MainButtons
    {
        get
        {
            var mains = new TheoryData<string, string>();
            foreach (var row in Popups)
            {
                mains.Add((string)row[0], (string)row[1]);
            }

            return mains;
        }
    }

    [Theory]
    [MemberData(nameof(MainButtons))]
    public void EnterPressesTheMainButtonOnce(string id, string main)
    {
        var popup = Open(id);
        var pressed = new List<string>();
        foreach (var b in ButtonsOf(popup))
        {
            b.OnClick.AddListener(() => pressed.Add(b.Element.Name));
        }

        Press(Key.Enter);

        Assert.Equal([main], pressed);
    }

    /// <summary>
    /// With the video offer the ring starts on the triple claim, without it on the plain one.
    /// Escape must pay the plain reward in both cases: 53 diamonds, not 159.
    /// </summary>
    [Theory]
    [InlineData(true, BlockPresentationPopupLayout.ClaimX3ButtonName)]
    [InlineData(false, BlockPresentationPopupLayout.ClaimButtonName)]
    public void TheMilestoneRingFollowsTheButtonsItShowsAndEscapeTakesThePlainReward(bool video, string main)
    {
        game.Open(PopupIds.BlockPresent, game.Fixture.Board.GetBlockStyleByPowerNumber(9), 53, video);
        var popup = game.Popups.GetPopupById(PopupIds.BlockPresent)!;
        Assert.Equal(main, popup.Element.GetComponent<FocusGroup>()!.Focused?.Element.Name);
        // Read after opening and before the key, so the difference is only what Escape brought.
        var diamonds = game.Diamonds;

        Press(Key.Escape);
        // Gives the popup time to close and the reward time to reach the balance before both are
        // checked.
        game.Fixture.Wait(2f);

        Assert.NotEqual(PopupIds.BlockPresent, game.Top);
        Assert.Equal(diamonds + 53, game.Diamonds);
    }

    /// <summary>
    /// Popups without a case are opened with no data. Numbers are boxed with the type written here,
    /// 10d as double and 5 as int, and unboxing to another type would throw, so keep the literals'
    /// types. BlockPresent gets false for the video offer, which is why the table expects its plain
    /// claim button.
    /// </summary>
    private Popup Open(string id)
    {
        var style = game.Fixture.Board.GetBlockStyleByPowerNumber(9);
        object[] data = id switch
        {
            PopupIds.GameOver => [10d, 20d],
            PopupIds.OutMoves => [5],
            PopupIds.BlockPresent => [style, 53, false],
            PopupIds.DoubleBlock => [style, 10, 9],
            PopupIds.BlockEliminated => [style, game.Fixture.Board.GetBlockStyleByPowerNumber(1)],
            PopupIds.Rewarded => [false],
            PopupIds.LinkUnopened => ["support@example.org", true],
            _ => [],
        };
        game.Open(id, data);
        // Stops here if another popup is on top, so that a later key press is not judged against
        // the wrong one.
        Assert.Equal(id, game.Top);
        return game.Popups.GetPopupById(id)!;
    }

    /// <summary>
    /// Inactive buttons are included so that a press reaching a hidden button is recorded too.
    /// </summary>
    private static List<Button> ButtonsOf(Popup popup)
    {
        var buttons = new List<Button>();
        popup.Element.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons;
    }

    /// <summary>
    /// Takes two frames: one sees the key down, the next sees it released. Without the release the
    /// key would stay held into later frames.
    /// </summary>
    private void Press(Key key)
    {
        var input = game.Host.World.Input;
        input.SetKey(key, true);
        game.Host.Step();
        input.SetKey(key, false);
        game.Host.Step();
    }

    public void Dispose() => game.Dispose();
}
