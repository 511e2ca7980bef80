using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Builds every popup of the game, the way a scene holds them: each is made detached, closed,
/// and then put under the popup layer and registered with the popup manager by its id, with
/// the opening settings of "popups.json"; or registers each to be built so on first use.
/// </summary>
public static class PopupLayouts
{
    public static void BuildAll(PopupManager manager, Element popupLayer)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(popupLayer);
        var registry = PopupRegistry.Load();
        foreach (var (id, build) in Builders())
        {
            var popup = build();
            popup.Element.SetActive(false);
            popup.Element.SetParent(popupLayer);
            registry.Register(manager, id, popup);
        }
    }

    /// <summary>Registers every popup to be built, under the manager's element, the first time it is asked for.</summary>
    /// <param name="manager">The popup manager the popups are registered with.</param>
    /// <param name="replays">Where the leaderboard's play buttons send their games; null shows none.</param>
    public static void RegisterAll(PopupManager manager, LeaderboardReplays? replays = null)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var registry = PopupRegistry.Load();
        foreach (var (id, build) in Builders(replays))
        {
            registry.Register(manager, id, build);
        }
    }

    private static (string Id, Func<Popup> Build)[] Builders(LeaderboardReplays? replays = null)
    {
        var shared = new Lazy<PopupContent>(() => new PopupContent(GameContent.Shipped.LoadBlockStyles(), OutboundLinks.Load()));
        return
        [
            (PopupIds.StartGame, () => StartGamePopupLayout.Build(shared.Value)),
            (PopupIds.GameOver, GameOverPopupLayout.Build),
            (PopupIds.GameOverAd, GameOverAdPopupLayout.Build),
            (PopupIds.OutMoves, OutMovesPopupLayout.Build),
            (PopupIds.BlockPresent, BlockPresentationPopupLayout.Build),
            (PopupIds.DoubleBlock, DoubleBlockPopupLayout.Build),
            (PopupIds.BlockEliminated, BlockEliminationPopupLayout.Build),
            (PopupIds.AdBreak, AdBreakPopupLayout.Build),
            (PopupIds.Rewarded, RewardedPopupLayout.Build),
            (PopupIds.UnavailableRewarded, UnavailableVideoPopupLayout.Build),
            (PopupIds.Shop, ShopPopupLayout.Build),
            (PopupIds.Settings, () => SettingsPopupLayout.Build(shared.Value)),
            (PopupIds.Profile, ProfilePopupLayout.Build),
            (PopupIds.Leaderboard, () => LeaderboardPopupLayout.Build(replays)),
            (PopupIds.Daily, () => DailyPopupLayout.Build(replays)),
            (PopupIds.RateUs, () => RateUsPopupLayout.Build(shared.Value)),
            (PopupIds.LinkUnopened, UnopenedLinkPopupLayout.Build),
            (PopupIds.ProgressChoice, ProgressChoicePopupLayout.Build),
            (PopupIds.PlayerMessage, PlayerMessagePopupLayout.Build),
        ];
    }
}
