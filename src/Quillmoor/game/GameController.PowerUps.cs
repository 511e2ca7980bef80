using Fernhollow;

namespace Quillmoor;

/// <summary>
/// The hammer, swap and return handlers and their charges. Only one of hammer and swap is armed
/// at a time, and arming or disarming follows the board's state, so no sequence of presses can
/// arm a mode twice or leave one armed after its action.
/// </summary>
public sealed partial class GameController
{
    /// <summary>Arms the hammer when the player can pay; otherwise sends the player to the shop when online.</summary>
    public void OnHummerButtonClick()
    {
        PopupManager.In(World)?.CloseAllActivePopup();
        var target = GameBoard;
        if (target.IsAbilityToDestroyBlockEnabled || target.IsAbilityToSwapBlockEnabled)
        {
            return;
        }

        if (HasEnoughDiamonds(GetHammerCost()))
        {
            PlaySound("hammer_click");
            UIController.In(World)?.ShowHammerUI();
            target.EnableHammer(true);
        }
        else if (IsNetworkAvailable)
        {
            ShowPopup(PopupIds.Shop);
        }
    }

    /// <summary>The picked block is about to be struck: the hammer is paid, and the mode can no longer be cancelled.</summary>
    private void OnApplyHammer(bool boardIsFilled)
    {
        UIController.In(World)?.EnabledUIButtons(false);
        flow.HammerApplied();
        ChangeDiamondsBy(-GetHammerCost());
        LogCommonEvent("hammer_applied");
        if (boardIsFilled)
        {
            LogCommonEvent("hammer_on_out_of_moves");
        }
    }

    /// <summary>Leaves hammer mode (after a blow or on cancel) and offers the hammer again on a still filled board.</summary>
    public void OnCancelHammerButtonClick()
    {
        UIController.In(World)?.HideHammerUI();
        if (board is { IsAbilityToDestroyBlockEnabled: true })
        {
            board.EnableHammer(false);
        }

        ShowOutOfMovesIfExist();
    }

    /// <summary>Arms the swap when the player can pay; otherwise opens the shop.</summary>
    public void OnSwapButtonClick()
    {
        var target = GameBoard;
        if (target.IsAbilityToSwapBlockEnabled || target.IsAbilityToDestroyBlockEnabled)
        {
            return;
        }

        if (!HasEnoughDiamonds(GetSwapCost()))
        {
            ShowPopup(PopupIds.Shop);
            return;
        }

        PlaySound("hammer_click");
        UIController.In(World)?.EnabledSwapUI(true);
        target.EnableSwap(true);
    }

    private void OnStartSwap() => UIController.In(World)?.EnabledUIButtons(false);

    /// <summary>The two blocks have changed places: the mode ends and the swap is paid.</summary>
    private void OnFinishSwap()
    {
        OnCancelSwapButtonClick();
        ChangeDiamondsBy(-GetSwapCost());
        LogCommonEvent("blocks_swap_applied");
    }

    public void OnCancelSwapButtonClick()
    {
        UIController.In(World)?.EnabledSwapUI(false);
        if (board is { IsAbilityToSwapBlockEnabled: true })
        {
            board.EnableSwap(false);
        }
    }

    /// <summary>
    /// Takes the last dropped block back into the next-block slot for its price. Ignored while a
    /// turn runs or a popup is open, while hammer or swap is armed (a picked block might be the
    /// one taken back), and when no block is marked.
    /// </summary>
    public void OnReturnBlockButtonClick()
    {
        var target = GameBoard;
        if (!target.IsInputEnabled || target.IsAbilityToDestroyBlockEnabled || target.IsAbilityToSwapBlockEnabled
            || target.BlocksGrid.GetCellIndexOfReturnBlockIfExist() is null)
        {
            return;
        }

        var price = GetReturnBlockCost();
        if (HasEnoughDiamonds(price))
        {
            PlaySound("hammer_click");
            LogCommonEvent("return_block_applied");
            target.ReturnBlock();
            UIController.In(World)?.DisableRevertButtonUI();
            ChangeDiamondsBy(-price);
            StartRoutine(SaveWhenTheReturnHasLanded(target));
        }
        else if (IsNetworkAvailable)
        {
            ShowPopup(PopupIds.Shop);
        }
    }

    /// <summary>
    /// No turn follows a return, so nothing else would save the board without the block and with
    /// the block back in the next slot; a restart would otherwise bring the paid-for block back.
    /// </summary>
    private IEnumerable<float> SaveWhenTheReturnHasLanded(Board target)
    {
        while (target.IsBusy)
        {
            yield return 0f;
        }

        if (target == board)
        {
            Record.nextBlockPower = target.GetNextBlockPower();
            Record.nextAfterBlockPower = target.NextAfterBlockPower;
            Profile.Save();
        }
    }

    /// <summary>Leaving the shop offers the hammer again when the board is still filled.</summary>
    public void OnShopBackButtonClick()
    {
        PopupManager.In(World)?.CloseActivePopupById(PopupIds.Shop);
        ShowOutOfMovesIfExist();
    }

    private void DisarmPowerUps()
    {
        if (board is { IsAbilityToDestroyBlockEnabled: true })
        {
            UIController.In(World)?.HideHammerUI();
            board.EnableHammer(false);
        }

        if (board is { IsAbilityToSwapBlockEnabled: true })
        {
            OnCancelSwapButtonClick();
        }
    }

    /// <summary>Plays a board sound through the sound manager.</summary>
    void IBoardSounds.Play(string id, float playDelay) => SoundManager.In(World)?.Play(id, false, playDelay);
}
