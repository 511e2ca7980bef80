using Fernhollow;
using Platform.Device;

namespace Quillmoor;

/// <summary>The rewards for new powers and free-diamond videos, the paid doubling, and the starting block.</summary>
public sealed partial class GameController
{
    /// <summary>Pays a new power's reward; when the diamonds have flown in, retired powers are removed.</summary>
    public void OnClaimRewardForBlock(int diamondsAmount, bool playSound = true)
    {
        if (playSound)
        {
            PlaySound("diamonds_spawn");
        }

        board?.SetInput(false);
        ChangeDiamondsBy(diamondsAmount, true, DisplayEliminatedBlockIfExist);
    }

    /// <summary>
    /// Triples a new power's reward after a rewarded video. The presentation closes before the
    /// reward is paid, so board input stays off until the diamonds have flown in.
    /// </summary>
    public void OnClaimRewardX3Block(int diamondsAmount)
    {
        var ads = AdManager.In(World);
        if (ads is null)
        {
            ShowPopup(PopupIds.UnavailableRewarded);
            return;
        }

        ads.ShowRewarded(
            2,
            () => OnRewardX3VideoWatched(diamondsAmount),
            () => ShowPopup(PopupIds.UnavailableRewarded),
            () =>
            {
                PopupManager.In(World)?.CloseAllActivePopup();
                OnClaimRewardForBlock(diamondsAmount, false);
            });
    }

    /// <summary>The video for a tripled reward was watched: the presentation closes and three times the reward is paid.</summary>
    public void OnRewardX3VideoWatched(int diamondsAmount)
    {
        LogCommonEvent("on_finish_ad_to_get_x3_diamonds");
        PopupManager.In(World)?.CloseAllActivePopup();
        OnClaimRewardForBlock(NumberConversion.SaturatingMultiply(3, diamondsAmount), false);
    }

    /// <summary>The free-diamonds video was watched: 100 diamonds fly in.</summary>
    public void OnGetDiamondsForWatchingRewardedVideoButtonClick()
    {
        ChangeDiamondsBy(FreeDiamondsReward, true);
        PlaySound("diamonds_spawn");
        LogCommonEvent("on_finish_ad_to_get_free_diamonds");
    }

    /// <summary>
    /// Doubles the offered block for its price. Board input stays off from the doubling until
    /// the check for retired powers 0.3 s later, so no drop can meet the removal.
    /// </summary>
    public void OnDoubleBlock(int cost, int powerNumber)
    {
        if (!HasEnoughDiamonds(cost))
        {
            if (IsNetworkAvailable)
            {
                ShowPopup(PopupIds.Shop);
            }

            return;
        }

        PopupManager.In(World)?.CloseAllActivePopup();
        if (!flow.Double(powerNumber))
        {
            Log.Warning($"[GameController] The block of power {powerNumber} to double is gone; nothing is doubled or paid");
            return;
        }

        ChangeDiamondsBy(-cost);
        Invoke(nameof(DisplayEliminatedBlockIfExist), EliminationDelayAfterDouble);
        OnLevelUp();
        LogCommonEvent("double_applied");
    }

    /// <summary>The start popup's choice, already compared with the balance: the starting block, then its price.</summary>
    public void OnStartGame(int selectedBlockPowerNumber, int diamondsCostPerBlock)
    {
        // the starting block's follower is the dealt game's first draw
        dealtDraws = BeginDealtGame();
        SetForcedBlock(selectedBlockPowerNumber);
        ChangeDiamondsBy(-diamondsCostPerBlock);
    }

    /// <summary>
    /// Makes the power the next block of a new game; every power from 9 up to it counts as
    /// reached and settled, so the prices rise (the HUD shows them at once), but the range
    /// stays until the next new power.
    /// </summary>
    public void SetForcedBlock(int blockPowerNumber)
    {
        GameBoard.SetNextBlock(blockPowerNumber);
        flow.OpenStartingBlock(blockPowerNumber);
        TryActivateReturnButton();
        UpdateCostLabels();
        if (blockPowerNumber > 1)
        {
            LogCommonEvent("advantage_applied");
        }
    }
}
