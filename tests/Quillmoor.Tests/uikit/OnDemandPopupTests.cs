/*
 * Checks popups that are registered as builder functions rather than as finished objects. OnDemand
 * registers one recording builder per id with a manager on the headless host, and Builders notes
 * how often each ran and what it made, so a test can tell when a popup came into being. The last
 * test does the same check on the whole game through GameRig, looking at the manager's own entries
 * instead.
 */
using System.Numerics;
using Fernhollow;
using Platform.Device;
using Platform.Hosting;
using Platform.UI;
using Quillmoor.Tests.GameScreen;

namespace Quillmoor.Tests.UIKit;

/// <summary>Popups registered with a builder are made on first use and then behave as popups built up front.</summary>
public class OnDemandPopupTests
{
    private sealed class Builders
    {
        public Dictionary<string, CountingPopup> Built { get; } = [];
        public Dictionary<string, int> Calls { get; } = [];

        public Func<Popup> For(string id) => () =>
        {
            // A missing key means the builder never ran, which the checks for an empty or absent
            // entry rely on.
            Calls[id] = Calls.GetValueOrDefault(id) + 1;
            // The popup is returned without a parent and without its registered animation
            // settings; the tests expect the manager to supply both on first use.
            var popup = new Element(id).Stretch().AddComponent<CountingPopup>();
            popup.rect = popup.Element.AddChild("panel");
            Built[id] = popup;
            return popup;
        };
    }

    private static (PopupManager Manager, Builders Builders) OnDemand(HeadlessHost host, params string[] ids)
    {
        var manager = new Element("Popups").Stretch().AddComponent<PopupManager>();
        manager.Element.SetParent(host.Root);
        // Reads the game's own popup entries, so the ids given here must exist there or Register
        // refuses them and setup fails.
        var registry = PopupRegistry.Load();
        var builders = new Builders();
        foreach (var id in ids)
        {
            Assert.True(registry.Register(manager, id, builders.For(id)));
        }

        return (manager, builders);
    }

    [Fact]
    public void APopupIsBuiltOnceWhenFirstOpenedUnderTheManagerWithItsRegisteredSettings()
    {
        using var host = new HeadlessHost();
        var (manager, builders) = OnDemand(host, "shop", "settings");
        Assert.Empty(builders.Calls);
        Assert.Equal(0, manager.Element.ChildCount);

        manager.Show("shop", [7]);

        var shop = builders.Built["shop"];
        var entry = PopupRegistry.Load().Popups.Single(p => p.PopupId == "shop");
        Assert.Same(manager.Element, shop.Element.Parent);
        Assert.Equal((entry.AnimType, entry.AnimDuration), (shop.animType, shop.animDuration));
        Assert.True(shop.Element.ActiveSelf);
        Assert.Equal(1, shop.Showings);
        Assert.Equal([7], shop.LastData!);
        Assert.False(builders.Calls.ContainsKey("settings"));

        // Opening again after a close must reuse the first instance: the builder count stays at 1
        // while Showings reaches 2.
        shop.Hide(false);
        manager.Show("shop");
        Assert.Same(shop, manager.GetPopupById("shop"));
        Assert.Equal(1, builders.Calls["shop"]);
        Assert.Equal(2, shop.Showings);
    }

    [Fact]
    public void APopupFirstOpenedOverAnotherCoversItAndGivesItBackOnClosing()
    {
        using var host = new HeadlessHost();
        var (manager, builders) = OnDemand(host, "shop", "settings");
        manager.Show("settings");
        host.Advance(0.5f);
        var settings = builders.Built["settings"];

        manager.Show("shop");

        var shop = builders.Built["shop"];
        Assert.False(settings.Element.ActiveSelf);
        Assert.True(shop.Element.ActiveSelf);
        // No time has passed since Show, so the panel still has the scale the zoom starts from.
        Assert.Equal(new Vector2(0.1f), shop.rect!.LocalScale);
        Assert.Equal(2, manager.GetActivePopupsCount());

        Assert.True(manager.CloseAllActivePopup());
        Assert.True(settings.Element.ActiveSelf);
        // Two enables but one showing: the uncovered popup is activated again, not opened again.
        Assert.Equal((2, 1), (settings.Enables, settings.Showings));
        Assert.Equal(1, manager.GetActivePopupsCount());
    }

    [Fact]
    public void ClosingANeverOpenedPopupByIdLeavesTheStackAndTheOpenPopupAlone()
    {
        using var host = new HeadlessHost();
        var (manager, builders) = OnDemand(host, "shop", "settings");
        manager.Show("settings");

        // Closing by id builds the popup even though it was never shown. The lookup in Built below
        // would throw if it did not.
        Assert.True(manager.CloseActivePopupById("shop"));

        Assert.False(builders.Built["shop"].Element.ActiveSelf);
        Assert.True(builders.Built["settings"].Element.ActiveSelf);
        Assert.Equal(1, manager.GetActivePopupsCount());
        Assert.False(manager.CloseActivePopupById("nowhere"));
    }

    [Fact]
    public void AnUnknownOrRepeatedIdIsRefusedWithoutBuildingAnything()
    {
        using var host = new HeadlessHost();
        var (manager, builders) = OnDemand(host, "shop");
        var registry = PopupRegistry.Load();

        // Had this second builder run, Calls would hold the key "again".
        Assert.False(registry.Register(manager, "shop", builders.For("again")));
        Assert.False(registry.Register(manager, "nowhere", builders.For("nowhere")));

        Assert.Empty(builders.Calls);
        Assert.Single(manager.popupInfos);
        Assert.True(host.LogLines.Contains("[PopupController] Popup id nowhere is not in 'popups.json'", LogLevel.Error));
        Assert.True(host.LogLines.Contains("[PopupController] Popup id shop is registered twice; the first popup is kept", LogLevel.Error));
    }

    [Fact]
    public void TheGameBuildsNoPopupForItsStartAndEachOneWhenTheGameFlowFirstShowsIt()
    {
        using var rig = new GameRig();
        rig.StartToMain();
        rig.CloseStartChoice();
        var manager = PopupManager.Instance!;
        // Evaluated anew at each call, so the same query gives the built popups both before and
        // after the two openings.
        string[] Built() => [.. manager.popupInfos.Where(i => i.popup is not null).Select(i => i.popupId)];
        var atStart = Built();
        // The start may already have built some popups, so later counts are compared with this
        // list and not with zero.
        Assert.Equal(atStart.Length, manager.Element.ChildCount);
        Assert.DoesNotContain(PopupIds.Shop, atStart);
        Assert.DoesNotContain(PopupIds.Settings, atStart);

        // Settings is opened first and then covered by the shop, so both count as open but only
        // the shop's element is active.
        rig.Game.ShowPopup(PopupIds.Settings);
        rig.Game.ShowPopup(PopupIds.Shop);
        rig.Host.Step();

        var shop = manager.GetPopupById(PopupIds.Shop)!;
        Assert.IsType<ShopPopup>(shop);
        Assert.True(shop.Element.ActiveSelf);
        Assert.False(manager.GetPopupById(PopupIds.Settings)!.Element.ActiveSelf);
        Assert.Equal(2, manager.GetActivePopupsCount());
        Assert.False(rig.Board.IsInputEnabled);
        // Both sides are sorted because the manager's entries need not stand in the order in which
        // the popups were opened.
        Assert.Equal(atStart.Append(PopupIds.Shop).Append(PopupIds.Settings).Order(StringComparer.Ordinal), Built().Order(StringComparer.Ordinal));
        Assert.Equal(atStart.Length + 2, manager.Element.ChildCount);
        Assert.DoesNotContain(rig.Host.LogLines.Lines, l => l.Level == LogLevel.Error);
    }
}
