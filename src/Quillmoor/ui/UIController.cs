using Fernhollow;
using Platform.Hosting;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The game screen's heads-up layer: score, high score, the power-up costs and mode overlays,
/// the return button, the free-diamonds video button and the popup buttons. It holds no game
/// state: the game flow and the board tell it what changed. Every element is authored and may
/// be absent; an absent one is simply left alone.
/// </summary>
public sealed class UIController : SingletonComponent<UIController>, IBoardHud
{
    public const float ScoreCountDuration = 0.2f;
    public const float RevertFadeDuration = 0.2f;
    public const byte RevertEnabledOpacity = 255;
    public const byte RevertDisabledOpacity = 120;
    public const int FreeDiamondsSource = 3;

    // authored elements, wired by the game screen's layout
    internal Element? score;
    internal Label? highScore;
    internal Label? hammerCostText;
    internal Label? swapCostText;
    internal Element? revertContainer;
    internal Element? hammer;
    internal Element? hammerBack;
    internal Element? hammerContainer;
    internal Element? cancelHammerButton;
    internal Element? topFade;
    internal Element? swap;
    internal Element? swapContainer;
    internal Element? cancelSwapButton;
    internal Button? playRewardedVideoButton;
    internal Element? shopButton;
    internal Label? dailyNote;
    internal Element? topContainer;

    private Action? rewardedVideoAvailable;
    private Action? rewardedVideoOfferEnded;

    /// <summary>Listens to screen switches, the high score and video availability, and shows the current scores.</summary>
    public void Init()
    {
        ScreenManager.In(World)?.OnSwitchingScreens.Add(OnSwitchingScreens);
        var game = GameController.In(World);
        if (game is not null)
        {
            game.HighScoreChange += (resultValue, _) => SetHighScoreBar(resultValue);
        }

        if (AdManager.In(World) is { } ads && rewardedVideoAvailable is null)
        {
            rewardedVideoAvailable = () => SetPlayRewardedVideoButtonEnabled(true);
            ads.OnRewardedVideoAvailableToShow += rewardedVideoAvailable;

            // a video asked for from the shop or a popup is gone from here too: one answer for every button
            rewardedVideoOfferEnded = () => SetPlayRewardedVideoButtonEnabled(false);
            ads.OnRewardedVideoOfferEnded += rewardedVideoOfferEnded;
        }

        SetPlayRewardedVideoButtonEnabled(false);
        SetHighScoreBar(game?.HighScore ?? 0);
        var current = game?.Score ?? 0;
        SetScoreBar(current, current);
    }

    /// <summary>Counts the score label from one value to another in 0.2 s.</summary>
    public void SetScoreBar(double startValue, double finishValue)
    {
        var label = score?.GetComponentInChildren<Label>(includeInactive: true);
        if (label is null)
        {
            return;
        }

        var progress = 0f;
        label.Text = ScoresHelper.GetScoreText(Math.Floor(startValue));
        Tweens.To(
                () => progress,
                t =>
                {
                    progress = t;
                    label.Text = ScoresHelper.GetScoreText(Math.Floor(startValue + ((finishValue - startValue) * t)));
                },
                1f,
                ScoreCountDuration)
            .SetEase(Ease.InQuad)
            .SetTarget(label);
    }

    public void SetHighScoreBar(double value)
    {
        if (highScore is not null)
        {
            highScore.Text = ScoresHelper.GetScoreText(value);
        }
    }

    public void UpdateHammerButtonUI(int cost) => SetText(hammerCostText, cost);

    public void UpdateSwapButtonUI(int cost) => SetText(swapCostText, cost);

    public void UpdateReturnButtonCostUI(int cost) => SetText(revertContainer?.GetComponentInChildren<Label>(includeInactive: true), cost);

    /// <summary>The hammer mode overlay, with its cancel button pressable.</summary>
    public void ShowHammerUI()
    {
        EnabledUIButtons(true);
        SetHammerOverlay(true);
    }

    /// <summary>Leaves the cancel buttons as they are.</summary>
    public void HideHammerUI() => SetHammerOverlay(false);

    public void EnabledSwapUI(bool enabled)
    {
        EnabledUIButtons(true);
        hammerBack?.SetActive(enabled);
        cancelSwapButton?.SetActive(enabled);
        swapContainer?.SetActive(enabled);
        topFade?.SetActive(enabled);
        swap?.SetActive(enabled);
    }

    /// <summary>Whether the two cancel buttons can be pressed; off while a blow or a swap runs.</summary>
    public void EnabledUIButtons(bool enabled)
    {
        SetInteractable(cancelSwapButton, enabled);
        SetInteractable(cancelHammerButton, enabled);
    }

    /// <summary>The return power-up has been unlocked.</summary>
    public void ActivateReturnButton() => revertContainer?.SetActive(true);

    /// <summary>The return button becomes usable in the tile colour of the block it would take back.</summary>
    public void UpdateRevertButtonUI(int powerNumber, Color color)
    {
        var button = revertContainer?.GetComponentInChildren<Button>(includeInactive: true);
        if (button is null)
        {
            return;
        }

        button.Interactable = true;
        if (button.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }

        FadeRevertImages(RevertEnabledOpacity);
    }

    /// <summary>The return button becomes unusable and dimmed.</summary>
    public void DisableRevertButtonUI()
    {
        FadeRevertImages(RevertDisabledOpacity);
        if (revertContainer?.GetComponentInChildren<Button>(includeInactive: true) is { } button)
        {
            button.Interactable = false;
        }
    }

    /// <summary>The free-diamonds button, with its icon and label shown only while it can be pressed.</summary>
    public void SetPlayRewardedVideoButtonEnabled(bool enabled)
    {
        if (playRewardedVideoButton is null)
        {
            return;
        }

        playRewardedVideoButton.Interactable = enabled;
        foreach (var child in playRewardedVideoButton.Element.Children)
        {
            child.SetActive(enabled);
        }
    }

    /// <summary>The day's game has no shop and no videos: their buttons give way to a note saying so.</summary>
    public void ShowDailyMode(bool daily)
    {
        shopButton?.SetActive(!daily);
        playRewardedVideoButton?.Element.SetActive(!daily);
        dailyNote?.Element.SetActive(daily);
    }

    public void OnShopButtonClick()
    {
        if (World.Device.IsNetworkReachable)
        {
            GameController.In(World)?.ShowPopup(PopupIds.Shop);
        }
    }

    public void OnSettingsButtonClick() => GameController.In(World)?.ShowPopup(PopupIds.Settings);

    public void OnProfileButtonClick() => GameController.In(World)?.ShowPopup(PopupIds.Profile);

    /// <summary>The day's game: its board, par and time left open at every press.</summary>
    public void OnDailyButtonClick() => GameController.In(World)?.ShowPopup(PopupIds.Daily);

    /// <summary>The leaderboard opens at every press; without a connection it says that it cannot reach the leaderboard.</summary>
    public void OnLeaderboardButtonClick()
    {
        GameController.In(World)?.ShowPopup(PopupIds.Leaderboard);
        FacebookManager.In(World)?.LogEvent("show_leaderboard");
        World.FindComponent<AppsFlyerInit>()?.LogEvent("show_leaderboard");
        World.FindComponent<FirebaseWrapper>()?.LogEvent("show_leaderboard");
    }

    /// <summary>A free-diamonds video: watched to the end it opens "rewarded"; with none to show, "unavailable_rewarded".</summary>
    public void OnPlayRewardedVideoButtonClick()
    {
        SetPlayRewardedVideoButtonEnabled(false);
        var game = GameController.In(World);
        var ads = AdManager.In(World);
        if (ads is null)
        {
            game?.ShowPopup(PopupIds.UnavailableRewarded);
            return;
        }

        ads.ShowRewarded(
            FreeDiamondsSource,
            () => game?.ShowPopup(PopupIds.Rewarded, [false]),
            () => game?.ShowPopup(PopupIds.UnavailableRewarded));
    }

    /// <summary>The top bar appears when the game screen first follows the logo.</summary>
    public void OnSwitchingScreens(string fromScreenId, string toScreenId)
    {
        if (fromScreenId == "logo" && toScreenId == "main")
        {
            topContainer?.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        if (rewardedVideoAvailable is not null && Element.World is { } world && AdManager.ExistsIn(world) && AdManager.In(world) is { } ads)
        {
            ads.OnRewardedVideoAvailableToShow -= rewardedVideoAvailable;
            ads.OnRewardedVideoOfferEnded -= rewardedVideoOfferEnded;
        }
    }

    private void SetHammerOverlay(bool active)
    {
        hammerBack?.SetActive(active);
        hammer?.SetActive(active);
        cancelHammerButton?.SetActive(active);
        hammerContainer?.SetActive(active);
        topFade?.SetActive(active);
    }

    private void FadeRevertImages(byte opacity)
    {
        if (revertContainer is null)
        {
            return;
        }

        var images = new List<Image>();
        revertContainer.GetComponentsInChildren(images);
        var alpha = opacity / 255f;
        foreach (var image in images)
        {
            image.TweenColor(image.Color with { A = alpha }, RevertFadeDuration);
        }
    }

    private static void SetText(Label? label, int cost)
    {
        if (label is not null)
        {
            label.Text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static void SetInteractable(Element? element, bool interactable)
    {
        if (element?.GetComponent<Button>() is { } button)
        {
            button.Interactable = interactable;
        }
    }
}
