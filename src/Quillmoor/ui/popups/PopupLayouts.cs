using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Builds every popup of the game, the way a scene holds them: each is made detached, closed,
/// and then put under the popup layer and registered with the popup manager by its id, with
/// the opening settings of "popups.json".
/// </summary>
public static class PopupLayouts
{
    public static void BuildAll(PopupManager manager, Element popupLayer)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(popupLayer);
        var registry = PopupRegistry.Load();
        var content = new PopupContent(GameContent.Shipped.LoadBlockStyles(), OutboundLinks.Load());
        var popups = new (string Id, Popup Popup)[]
        {
            (PopupIds.StartGame, StartGamePopupLayout.Build(content)),
            (PopupIds.GameOver, GameOverPopupLayout.Build()),
            (PopupIds.GameOverAd, GameOverAdPopupLayout.Build()),
            (PopupIds.OutMoves, OutMovesPopupLayout.Build()),
            (PopupIds.BlockPresent, BlockPresentationPopupLayout.Build()),
            (PopupIds.DoubleBlock, DoubleBlockPopupLayout.Build()),
            (PopupIds.BlockEliminated, BlockEliminationPopupLayout.Build()),
            (PopupIds.AdBreak, AdBreakPopupLayout.Build()),
            (PopupIds.Rewarded, RewardedPopupLayout.Build()),
            (PopupIds.UnavailableRewarded, UnavailableVideoPopupLayout.Build()),
            (PopupIds.Shop, ShopPopupLayout.Build()),
            (PopupIds.Settings, SettingsPopupLayout.Build(content)),
            (PopupIds.Profile, ProfilePopupLayout.Build()),
            (PopupIds.Leaderboard, LeaderboardPopupLayout.Build()),
            (PopupIds.RateUs, RateUsPopupLayout.Build(content)),
            (PopupIds.LinkUnopened, UnopenedLinkPopupLayout.Build()),
        };

        foreach (var (id, popup) in popups)
        {
            popup.Element.SetActive(false);
            popup.Element.SetParent(popupLayer);
            registry.Register(manager, id, popup);
        }
    }
}
