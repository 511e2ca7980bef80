using Platform.Hosting;

namespace Quillmoor;

/// <summary>The diamond balance and every price and reward, all on 32-bit integers that follow the opened count.</summary>
public sealed partial class GameController
{
    public const int FreeDiamondsReward = PriceRules.FreeDiamondsReward;

    // authored settings: the base prices of the power-ups
    internal int diamondsCostPerHammer;
    internal int diamondsCostPerSwap;
    internal int diamondsCostPerReturnBlock;

    private int hammerCostFactor;
    private int swapCostFactor;
    private int returnAbilityActivationLevel;

    /// <summary>
    /// Changes the balance by any amount (callers check the price first), saves, and tells the
    /// listeners; animated, the counter counts up and then calls <paramref name="OnFinish"/>.
    /// The balance stops at the ends of the 32-bit range rather than wrapping round, and the
    /// listeners hear of the change that was made.
    /// </summary>
    public void ChangeDiamondsBy(int amount, bool animate = false, Action? OnFinish = null)
    {
        var before = Wallet;
        diamondsChangedThisRun |= amount != 0 && !IsDailyGame;
        var balance = NumberConversion.SaturatingAdd(before, amount);
        Wallet = balance;
        Profile.Save();
        DiamondChange?.Invoke(balance, (double)balance - before);
        if (!animate)
        {
            return;
        }

        var counter = World.FindComponent<IDiamondCounter>(includeInactive: true);
        if (counter is null)
        {
            // with no counter to wait for, whatever waits on the animation goes on at once
            OnFinish?.Invoke();
            return;
        }

        counter.AnimateDiamonds(before, balance, OnFinish);
    }

    /// <summary>The diamonds of the game on the board: the player's, or the day's own wallet in the day's game.</summary>
    public double GetDiamondsAmount() => playerProfile is null ? 0 : Wallet;

    /// <summary>The player's own diamonds, whatever game is on the board.</summary>
    public int PlayerDiamonds => playerProfile?.Current.Diamonds ?? 0;

    /// <summary>Sets the player's own balance outright, saved and told like any change: the progress the player chose on signing in.</summary>
    public void SetDiamonds(int balance)
    {
        if (IsDailyGame)
        {
            // the day's wallet is not the player's: their own balance changes quietly behind it
            Profile.Current.Diamonds = balance;
            Profile.Save();
            return;
        }

        ChangeDiamondsBy((int)Math.Clamp((long)balance - Profile.Current.Diamonds, int.MinValue, int.MaxValue));
    }

    public int GetHammerCost() => flow.HammerCost;

    public int GetSwapCost() => flow.SwapCost;

    public int GetReturnBlockCost() => flow.ReturnBlockCost;

    /// <summary>The price of doubling a block reached a second time.</summary>
    public int GetDoubleBlockCost() => flow.DoubleBlockCost;

    /// <summary>The reward for a newly reached power, counted with that power.</summary>
    public int GetNewBlockReward() => flow.NewBlockReward;

    /// <summary>The return power-up is offered above its activation level.</summary>
    public void TryActivateReturnButton()
    {
        if (flow.IsReturnOffered)
        {
            UIController.In(World)?.ActivateReturnButton();
        }
    }

    /// <summary>
    /// The prices as the content and the remote configuration give them now, which a recording
    /// is played with; the prices charged follow the remote values taken at game start.
    /// </summary>
    internal FlowPrices ConfiguredPrices => new(
        diamondsCostPerHammer,
        RemoteConfig.GetHammerCostFactor(),
        diamondsCostPerSwap,
        RemoteConfig.GetSwapCostFactor(),
        diamondsCostPerReturnBlock,
        RemoteConfig.GetReturnAbilityActivationLevel());

    /// <summary>The prices as the content and the remote values taken at game start give them.</summary>
    private FlowPrices Prices => new(diamondsCostPerHammer, hammerCostFactor, diamondsCostPerSwap, swapCostFactor, diamondsCostPerReturnBlock, returnAbilityActivationLevel);

    private bool HasEnoughDiamonds(int price) => Wallet >= price;

    private bool IsNetworkAvailable => World.Device.IsNetworkReachable;

    private void UpdateCostLabels()
    {
        if (UIController.In(World) is { } hud)
        {
            hud.UpdateHammerButtonUI(GetHammerCost());
            hud.UpdateSwapButtonUI(GetSwapCost());
            hud.UpdateReturnButtonCostUI(GetReturnBlockCost());
        }
    }
}
