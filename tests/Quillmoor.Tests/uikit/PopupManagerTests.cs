/*
 * Pins how the popup manager keeps its stack of open popups. Most tests build a PopupFixture on a
 * headless host, open popups through the manager, close them through it or through Hide, and move
 * time with Advance. They then compare the active elements, the stack count and the hook counts
 * kept by CountingPopup. Only the top popup's element is active, while covered ones stay counted.
 * The last test uses the game's own registry instead of the fixture.
 */
using System.Numerics;
using Fernhollow;
using Platform.Device;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.UIKit;

public class PopupManagerTests
{
    [Fact]
    public void OpeningAPopupActivatesItWithItsDataAndStartsTheZoom()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture(host, "shop");
        object[] data = [3.5, true];

        f.Manager.Show("shop", data);

        var shop = f["shop"];
        Assert.Equal(["shop"], f.Active);
        Assert.Equal(1, f.Manager.GetActivePopupsCount());
        // The very array passed to Show must reach OnShowing, not a copy with equal values.
        Assert.Same(data, shop.LastData);
        Assert.Equal(new Vector2(0.1f), shop.rect!.LocalScale);
        // 0.15 s is half of the fixture's 0.3 s zoom, and the wide range leaves room for easing.
        // The next advance brings the total to 0.35 s, past the end.
        host.Advance(0.15f);
        Assert.InRange(shop.rect.LocalScale.X, 0.5f, 0.95f);
        host.Advance(0.2f);
        Assert.Equal(Vector2.One, shop.rect.LocalScale);
    }

    [Fact]
    public void AFadePopupFadesItsGroupInAndOneWithoutAGroupIsNotAnimated()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture(host, "faded", "plain");
        f["faded"].animType = Popup.AnimType.Fade;
        // The fade drives a GroupOpacity on the popup's own element. "plain" is left without one
        // to show that none is added and that its panel is not zoomed instead.
        var group = f["faded"].Element.AddComponent<GroupOpacity>();
        f["plain"].animType = Popup.AnimType.Fade;

        f.Manager.Show("faded");
        Assert.Equal(0f, group.Alpha);
        host.Advance(0.4f);
        Assert.Equal(1f, group.Alpha);

        f.Manager.Show("plain");
        Assert.Null(f["plain"].Element.GetComponent<GroupOpacity>());
        Assert.Equal(Vector2.One, f["plain"].rect!.LocalScale);
    }

    [Fact]
    public void ACoveredPopupComesBackWithItsActivationHooksButWithoutItsOpening()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture(host, "lower", "upper");
        var lower = f["lower"];
        f.Manager.Show("lower");
        host.Advance(0.5f);

        f.Manager.Show("upper");
        Assert.Equal(["upper"], f.Active);
        // Covering deactivates the element, so OnDisable runs, yet the popup keeps its place in
        // the count.
        Assert.Equal(1, lower.Disables);
        Assert.Equal(2, f.Manager.GetActivePopupsCount());

        f["upper"].Hide(false);

        Assert.Equal(["lower"], f.Active);
        // One enable comes from the opening and one from being uncovered.
        Assert.Equal(2, lower.Enables);
        Assert.Equal(1, lower.Showings);
        // A fresh opening would have put the panel back to 0.1, so a scale of one shows that
        // uncovering starts no zoom.
        Assert.Equal(Vector2.One, lower.rect!.LocalScale);
        Assert.Equal(1, f.Manager.GetActivePopupsCount());
    }

    [Fact]
    public void CloseAllActivePopupClosesOnlyTheTopOneAsCancelled()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture(host, "a", "b");
        var closed = new List<string>();
        f.Manager.Show("a", null, (cancelled, _) => closed.Add($"a {cancelled}"));
        f.Manager.Show("b", null, (cancelled, _) => closed.Add($"b {cancelled}"));

        // One call takes a single popup off the stack, whatever the name suggests, and only that
        // popup's callback runs.
        Assert.True(f.Manager.CloseAllActivePopup());

        Assert.Equal(["b True"], closed);
        Assert.Equal(["a"], f.Active);
        Assert.Equal(1, f.Manager.GetActivePopupsCount());
    }

    [Fact]
    public void CloseAllActivePopupWithNothingOpenAnswersFalse()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture(host, "a");

        Assert.False(f.Manager.CloseAllActivePopup());
        Assert.Empty(f.Active);
        // The fixture's own deactivation happens before the element joins the host and is not
        // counted, so zero means the manager touched nothing.
        Assert.Equal(0, f["a"].Disables);
    }

    [Fact]
    public void APopupOpenedTwiceIsStackedTwiceAndNeedsClosingTwice()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture(host, "a");
        var a = f["a"];
        f.Manager.Show("a");
        f.Manager.Show("a");
        Assert.Equal(2, f.Manager.GetActivePopupsCount());
        Assert.Equal(2, a.Showings);
        host.Advance(0.5f);

        // This removes one of two entries for the same popup. The entry beneath is again "a", so
        // it stays active without another showing.
        a.Hide(false);
        Assert.Equal(["a"], f.Active);
        Assert.Equal(1, f.Manager.GetActivePopupsCount());
        Assert.Equal(2, a.Showings);
        Assert.Equal(Vector2.One, a.rect!.LocalScale);

        a.Hide(false);
        Assert.Empty(f.Active);
        Assert.Equal(0, f.Manager.GetActivePopupsCount());
    }

    /// <summary>
    /// Each case gives the opening order and the count the callback must see. The third opens "a"
    /// twice, so two popups make three stack entries.
    /// </summary>
    public static TheoryData<string[], int> CountCases => new()
    {
        { ["a"], 1 },
        { ["a", "b"], 2 },
        { ["a", "b", "a"], 3 },
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void TheCloseCallbackRunsWhileTheClosingPopupIsStillCountedAndActive(string[] opened, int expected)
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture(host, "a", "b");
        var top = f[opened[^1]];
        // Both values start as null so that a callback that never ran fails the checks below.
        int? count = null;
        bool? active = null;
        for (var i = 0; i < opened.Length - 1; i++)
        {
            f.Manager.Show(opened[i]);
        }

        // Only the last opening gets a callback, so what it records belongs to the closing of the
        // top popup.
        f.Manager.Show(opened[^1], null, (_, outData) =>
        {
            count = f.Manager.GetActivePopupsCount();
            active = top.Element.ActiveSelf;
            Assert.Empty(outData);
        });

        top.Hide(false);

        // For a, b, a the callback sees 3 and the count afterwards is 2: the entry is removed only
        // once the callback has returned.
        Assert.Equal(expected, count);
        Assert.True(active);
        Assert.Equal(expected - 1, f.Manager.GetActivePopupsCount());
    }

    [Fact]
    public void CloseActivePopupByIdOfAClosedPopupRunsItsStoredCallbackAgainAndLeavesTheStack()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture(host, "a", "b");
        var calls = new List<bool>();
        f.Manager.Show("a", null, (cancelled, _) => calls.Add(cancelled));
        f["a"].Hide(false);
        f.Manager.Show("b");

        // "a" has already left the stack, but the callback from its opening is still stored and
        // runs again, while "b" keeps its place.
        Assert.True(f.Manager.CloseActivePopupById("a"));

        // The first value comes from Hide(false), the second from closing by id, which reports a
        // cancel.
        Assert.Equal([false, true], calls);
        Assert.Equal(["b"], f.Active);
        Assert.Equal(1, f.Manager.GetActivePopupsCount());
    }

    [Fact]
    public void CloseActivePopupByIdOfAnUnknownIdAnswersFalseSilently()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture(host, "a");
        f.Manager.Show("a");
        // Cleared so that the log holds only what the next call writes.
        host.LogLines.Clear();

        Assert.False(f.Manager.CloseActivePopupById("nowhere"));

        Assert.Empty(host.LogLines.Lines);
        Assert.Equal(["a"], f.Active);
    }

    [Fact]
    public void ClosingACoveredPopupByIdKeepsOnlyTheTopOneActive()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture(host, "a", "b", "c");
        f.Manager.Show("a");
        f.Manager.Show("b");
        f.Manager.Show("c");

        // This takes an entry out of the middle, leaving a and c. "a" must stay inactive until "c"
        // is closed, which the last two lines check.
        f.Manager.CloseActivePopupById("b");

        Assert.Equal(["c"], f.Active);
        Assert.Equal(2, f.Manager.GetActivePopupsCount());
        f.Manager.CloseAllActivePopup();
        Assert.Equal(["a"], f.Active);
    }

    [Fact]
    public void AnUnknownPopupIdIsLoggedAndChangesNothing()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture(host, "a");
        f.Manager.Show("a");
        var called = false;
        host.LogLines.Clear();

        f.Manager.Show("nowhere", null, (_, _) => called = true);

        // The whole log is compared, so a second line of any level would fail too.
        Assert.Equal([(LogLevel.Error, "[PopupController] Popup with id nowhere does not exist")], host.LogLines.Lines);
        Assert.Equal(["a"], f.Active);
        Assert.Equal(1, f.Manager.GetActivePopupsCount());
        Assert.False(called);
    }

    [Fact]
    public void APopupClosedDuringItsOpeningIsHiddenAtOnceAndOpensFreshNextTime()
    {
        using var host = new HeadlessHost();
        var f = new PopupFixture(host, "a");
        var a = f["a"];
        f.Manager.Show("a");
        // Stops a third of the way into the 0.3 s zoom, so that the close meets a running
        // animation.
        host.Advance(0.1f);

        a.Hide(false);
        Assert.Empty(f.Active);
        // Runs the clock past the point where the broken-off zoom would have ended, before the
        // popup is opened again from its starting scale.
        host.Advance(0.5f);

        f.Manager.Show("a");
        Assert.Equal(new Vector2(0.1f), a.rect!.LocalScale);
        host.Advance(0.4f);
        Assert.Equal(Vector2.One, a.rect.LocalScale);
    }

    [Fact]
    public void TheGamesRegistryHoldsEveryPopupIdAndRegistersPopupsWithTheirSettings()
    {
        using var host = new HeadlessHost();
        var registry = PopupRegistry.Load();
        // The comparison is by order as well as content, so adding, removing or moving an entry in
        // the registry means changing this list.
        string[] ids =
        [
            "start_game", "game_over", "game_over_ad", "out_moves", "block_present", "double_block", "block_eliminated",
            "ad_break", "rewarded", "unavailable_rewarded", "shop", "settings", "profile", "leaderboard", "daily", "rate_us", "link_unopened", "progress_choice",
            "player_message",
        ];
        Assert.Equal(ids, registry.Popups.Select(p => p.PopupId));

        var manager = new Element("PopupManager").AddComponent<PopupManager>();
        var popup = new Element("shop").AddComponent<Popup>();
        Assert.True(registry.Register(manager, "shop", popup));
        // The repeated id is refused and the first popup kept, which the lookup below confirms.
        Assert.False(registry.Register(manager, "shop", new Element("other").AddComponent<Popup>()));
        Assert.False(registry.Register(manager, "nowhere", new Element("x").AddComponent<Popup>()));

        Assert.Same(popup, manager.GetPopupById("shop"));
        // The expected settings are read from the registry itself, so retuning an animation there
        // does not break this test.
        var entry = registry.Popups.Single(p => p.PopupId == "shop");
        Assert.Equal(entry.AnimType, popup.animType);
        Assert.Equal(entry.AnimDuration, popup.animDuration);
        Assert.True(host.LogLines.Contains("[PopupController] Popup id nowhere is not in 'popups.json'", LogLevel.Error));
    }
}
