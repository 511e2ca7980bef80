using Fernhollow;

namespace Quillmoor;

/// <summary>Popups opened through the game flow, and the pacing of the in-game ad breaks.</summary>
public sealed partial class GameController
{
    /// <summary>
    /// Opens a popup by id with board input off and the banner hidden; both come back when the
    /// last open popup closes. An id the popup manager does not know is reported by it and
    /// changes nothing here, since no close would ever give the input back.
    /// </summary>
    public void ShowPopup(string id, object[]? inData = null)
    {
        var popups = PopupManager.In(World);
        var popup = popups?.GetPopupById(id);
        if (popups is null || popup is null)
        {
            popups?.Show(id, inData);
            if (popups is null)
            {
                Warn($"There is no popup manager to open \"{id}\"");
            }

            return;
        }

        if (id == PopupIds.Leaderboard)
        {
            PlayFabManager.In(World)?.SubmitScore(ScoresHelper.ConvertToSpecialNumber(Score));
        }

        PlaySound("open_popup");
        AdManager.In(World)?.HideBanner();
        board?.SetInput(false);
        popups.Show(id, inData, (_, _) => PopupClosed(id, popup));
    }

    /// <summary>
    /// The closing popup is still counted here, so a count of one means no other stays open.
    /// A popup closed by id while it was not open at all is not active, and gives nothing back.
    /// An overlay still shown keeps the input off: its own tap gives it back, so that tap is not
    /// also a drop.
    /// </summary>
    private void PopupClosed(string id, Popup popup)
    {
        var wasOpen = popup.Element.ActiveSelf;
        var popups = PopupManager.In(World);
        if (popups is not null && popups.GetActivePopupsCount() == 1 && wasOpen && !IsOverlayShown)
        {
            board?.SetInput(true);
            StartPlaying();
            if (flow.State == GameState.PLAYING)
            {
                AdManager.In(World)?.FullScreenPopupClosed();
            }

            OfferRatingSoon();
        }

        if (id == PopupIds.StartGame && board is not null)
        {
            // the first block is chosen: the follower shows as play will bring it, and the drawn
            // first block is back until a bought one replaces it
            board.FollowerHidden = false;
            if (drawnFirstBlock > 0)
            {
                board.ForceNextBlockPower(drawnFirstBlock);
                drawnFirstBlock = 0;
            }
        }

        PlaySound("close_popup");
        AdManager.In(World)?.ShowBanner();
        if (id == PopupIds.BlockEliminated && wasOpen && board is { IsBusy: false })
        {
            // the removal left retired powers in the previews: draw them again and settle
            flow.EliminationClosed();
        }
    }

    /// <summary>The next plain turn end may show an ad break.</summary>
    public void StartInterstitialByDelay() => interstitialEnabled = true;

    /// <summary>Opens "ad_break" when an interstitial is ready for the placement.</summary>
    public void TryShowAdBreak(InterstitialPlacement placement)
    {
        if (AdManager.In(World) is { } ads && ads.IsInterstitialAvailable(placement.ToString()))
        {
            ShowPopup(PopupIds.AdBreak, [placement]);
        }
    }
}
