using Platform.Device;
using Platform.Hosting;
using Platform.Sdk.RemoteConfig;
using Quillmoor;

/// <summary>
/// A few balance values that the remote configuration can change without a new build, each
/// with a local default that is in effect from the start. The first use in a run registers the
/// defaults and starts the one fetch of the run; its completion runs on the game thread and
/// raises <see cref="FetchCompleteEvent"/>, whether the fetch succeeded or not. A run is a world:
/// the values, the cohort and the listeners are those of the world being run on the calling
/// thread, so games side by side each have their own.
/// </summary>
public static class RemoteConfig
{
    internal const string CohortNameKey = "cohort_name";
    private const string InitialDiamondsAmountKey = "initial_diamonds_amount";
    private const string HammerCostFactorKey = "hammer_cost_factor";
    private const string SwapCostFactorKey = "swap_cost_factor";
    private const string ReturnAbilityActivationLevelKey = "return_ability_activation_level";
    private const string DifficultKey = "difficult";
    private const string InterstitialPeriodKey = "interstitial_period";
    private const string NextBlockDisplayKey = "next_block_display";
    private const string LocalCohortName = "default_local";

    private static readonly Dictionary<string, object> Defaults = new()
    {
        [CohortNameKey] = "default",
        [InitialDiamondsAmountKey] = GameBalance.DefaultInitialDiamonds,
        [HammerCostFactorKey] = GameBalance.DefaultHammerCostFactor,
        [SwapCostFactorKey] = GameBalance.DefaultSwapCostFactor,
        [ReturnAbilityActivationLevelKey] = GameBalance.DefaultReturnAbilityActivationLevel,
        [DifficultKey] = "easy",
        [InterstitialPeriodKey] = 180,
        [NextBlockDisplayKey] = true,
    };

    /// <summary>Raised on the game thread when the fetch has completed, successfully or not.</summary>
    public static event Action? FetchCompleteEvent
    {
        add => Session?.Subscribe(value);
        remove => Session?.Unsubscribe(value);
    }

    /// <summary>
    /// Raised on the game thread the first time in a run that fetched values become active: at the
    /// fetch's completion when it succeeded, or later, when a fetch that had to wait for the
    /// player's sign-in lands after it.
    /// </summary>
    public static event Action? FetchedValuesLandedEvent
    {
        add => Session?.SubscribeLanded(value);
        remove => Session?.UnsubscribeLanded(value);
    }

    /// <summary>Whether fetched values have become active in this run.</summary>
    public static bool HasFetchedValues => Session?.HasFetchedValues ?? false;

    /// <summary>Whether the fetch of this run has completed, so a late listener need not wait for the event.</summary>
    public static bool IsFetchCompleted => Session?.FetchCompleted ?? false;

    /// <summary>Starts a fetch-and-activate; <see cref="FetchComplete"/> runs on the game thread when it ends.</summary>
    public static Task FetchDataAsync() => Session?.FetchAsync() ?? Task.CompletedTask;

    /// <summary>Completion of a fetch, whether it succeeded or failed: takes the cohort and tells the listeners.</summary>
    public static void FetchComplete(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        Session?.Complete(task);
    }

    /// <summary>"default_local" until the fetch completes, then the value of "cohort_name".</summary>
    public static string GetCohortName() => Session?.CohortName ?? LocalCohortName;

    public static int GetInitialDiamondsAmount() => GetInt(InitialDiamondsAmountKey);

    public static int GetHammerCostFactor() => GetInt(HammerCostFactorKey);

    public static int GetSwapCostFactor() => GetInt(SwapCostFactorKey);

    public static int GetReturnAbilityActivationLevel() => GetInt(ReturnAbilityActivationLevelKey);

    public static string GetDifficult() => GetString(DifficultKey);

    public static int GetInterstitialPeriod() => GetInt(InterstitialPeriodKey);

    /// <summary>
    /// The fetched value of a key as its text (the makers' configuration also carries keys that
    /// are not balance values, such as the interstitial caps), or null when none is active. Unlike
    /// the getters above it does not start the run's fetch.
    /// </summary>
    public static string? GetFetchedText(string key)
    {
        if (!World.HasCurrent)
        {
            return null;
        }

        var value = World.Current.State(w => new RemoteConfigSession(w, Defaults)).GetValue(key);
        return value.Source == RemoteConfigValueSource.Remote ? value.StringValue : null;
    }

    public static bool HasNextBlockDisplay()
    {
        var value = Lookup(NextBlockDisplayKey);
        if (value.TryGetBoolean(out var on))
        {
            return on;
        }

        Log.Warning($"[RemoteConfig] {NextBlockDisplayKey} is not true or false; using the local default");
        return (bool)Defaults[NextBlockDisplayKey];
    }

    /// <summary>The value read as a number, truncated toward zero; beyond the 32-bit range it is <see cref="int.MinValue"/>.</summary>
    private static int GetInt(string key)
    {
        var value = Lookup(key);
        if (value.TryGetDouble(out var number))
        {
            return NumberConversion.TruncateToInt32(number);
        }

        Log.Warning($"[RemoteConfig] {key} is not a number; using the local default");
        return (int)Defaults[key];
    }

    private static string GetString(string key) => Lookup(key).StringValue;

    /// <summary>The active value, else the local default (also when the provider has none yet).</summary>
    private static RemoteConfigValue Lookup(string key)
    {
        var value = Session?.GetValue(key) ?? RemoteConfigValue.Missing;
        return value.Source == RemoteConfigValueSource.None
            ? new RemoteConfigValue(Convert.ToString(Defaults[key], System.Globalization.CultureInfo.InvariantCulture)!, RemoteConfigValueSource.Default)
            : value;
    }

    /// <summary>The run's configuration; its first use registers the defaults and starts the fetch. Without a running world only the defaults answer.</summary>
    private static RemoteConfigSession? Session
    {
        get
        {
            if (!World.HasCurrent)
            {
                return null;
            }

            var session = World.Current.State(w => new RemoteConfigSession(w, Defaults));
            session.StartOnce();
            return session;
        }
    }
}
