using System.Globalization;
using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The player's diamonds and, whenever a rewarded video can be shown, the button that trades
/// one for free diamonds. The button follows the advertising manager's one answer to whether a
/// video is on offer, the same the HUD shows: it is there as the shop opens when the HUD offers
/// a video, and hidden from the moment a video is asked for anywhere until the next notice.
/// </summary>
public sealed class ShopPopup : Popup
{
    internal Button? watchAdButton;
    internal Label? diamondsAmount;

    private GameController? game;
    private AdManager? ads;
    private ChangeValueHandler? diamondChange;
    private Action? videoAvailable;
    private Action? offerEnded;

    protected override void Awake()
    {
        game = GameController.In(World);
        ads = AdManager.In(World);
        if (game is not null)
        {
            ShowDiamonds(game.GetDiamondsAmount());
            diamondChange = (resultValue, _) => ShowDiamonds(resultValue);
            game.DiamondChange += diamondChange;
        }

        watchAdButton?.Element.SetActive(ads?.IsRewardedVideoOffered ?? false);
        watchAdButton?.OnClick.AddListener(OnWatchAdButtonClick);
        if (ads is not null)
        {
            videoAvailable = () => watchAdButton?.Element.SetActive(true);
            ads.OnRewardedVideoAvailableToShow += videoAvailable;
            offerEnded = () => watchAdButton?.Element.SetActive(false);
            ads.OnRewardedVideoOfferEnded += offerEnded;
        }
    }

    protected override void OnEnable() => watchAdButton?.Element.SetActive(ads?.IsRewardedVideoOffered ?? false);

    protected override void OnDestroy()
    {
        if (game is not null && diamondChange is not null)
        {
            game.DiamondChange -= diamondChange;
        }

        if (ads is not null && videoAvailable is not null)
        {
            ads.OnRewardedVideoAvailableToShow -= videoAvailable;
        }

        if (ads is not null && offerEnded is not null)
        {
            ads.OnRewardedVideoOfferEnded -= offerEnded;
        }
    }

    private void OnWatchAdButtonClick()
    {
        watchAdButton?.Element.SetActive(false);
        // Looked up before the video starts, so both callbacks use the controller found at the
        // press; without one they open nothing.
        var flow = GameController.In(World);
        var manager = AdManager.In(World);
        if (manager is null)
        {
            flow?.ShowPopup(PopupIds.UnavailableRewarded);
            return;
        }

        manager.ShowRewarded(
            UIController.FreeDiamondsSource,
            () => flow?.ShowPopup(PopupIds.Rewarded, [true]),
            () => flow?.ShowPopup(PopupIds.UnavailableRewarded));
    }

    private void ShowDiamonds(double total)
    {
        if (diamondsAmount is not null)
        {
            // Shows whole diamonds without group separators in any locale: 1250 becomes "1250".
            diamondsAmount.Text = total.ToString("0", CultureInfo.InvariantCulture);
        }
    }
}
