using Quillmoor.Sim.Flow;
using Quillmoor.Tests.Game;

namespace Quillmoor.Tests.Sim;

/// <summary>
/// The game flow's headless game with the real popups in place of its stand-ins, playing with the
/// simulator's content, prices and starting diamonds, not started yet; no video or ad break is
/// ever ready, so the continue goes on as it does without a video.
/// </summary>
internal sealed class PopupGameWithRanges : IDisposable
{
    public PopupGameWithRanges(GameBalance settings)
    {
        Fixture = new GameFixture(record => record.Diamonds = settings.InitialDiamonds, ranges: settings.BlocksRangeText, start: false);
        Fixture.Game.diamondsCostPerHammer = settings.Prices.DiamondsCostPerHammer;
        Fixture.Game.diamondsCostPerSwap = settings.Prices.DiamondsCostPerSwap;
        Fixture.Game.diamondsCostPerReturnBlock = settings.Prices.DiamondsCostPerReturnBlock;
        Fixture.AdProvider.RewardedReady = false;
        Fixture.AdProvider.InterstitialReady = false;
        var layer = Fixture.Popups.Element;
        foreach (var standIn in layer.Children.ToArray())
        {
            standIn.Destroy();
        }

        Fixture.Popups.popupInfos.Clear();
        PopupLayouts.BuildAll(Fixture.Popups, layer);
    }

    public GameFixture Fixture { get; }

    /// <summary>The id of the popup on top of the stack, or null when none is open.</summary>
    public string? Top => Fixture.Popups.popupInfos.FirstOrDefault(i => i.popup is { } p && p.Element.ActiveSelf)?.popupId;

    public void Click(string name) => Fixture.Host.Click(name);

    public void Dispose() => Fixture.Dispose();
}
