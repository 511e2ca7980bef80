using Platform.Device;
using Platform.Hosting;
using Platform.Sdk.RemoteConfig;
using Quillmoor;
using Quillmoor.Contracts;

/// <summary>
/// The remote configuration of one run (one world): its provider with the local defaults, the
/// cohort taken when the fetch completed, and the listeners waiting for that completion.
/// </summary>
internal sealed class RemoteConfigSession
{
    private const string LocalCohortName = "default_local";

    private readonly IRemoteConfigProvider provider;
    private readonly HashSet<(string Key, string Value)> refusalsTold = [];
    private Action? fetchCompleteHandlers;
    private Action? landedHandlers;
    private bool started;

    /// <summary>Registers the defaults with the world's provider; <see cref="StartOnce"/> starts the fetch.</summary>
    public RemoteConfigSession(World world, IReadOnlyDictionary<string, object> defaults)
    {
        provider = ProviderFor(world);
        provider.SetDefaults(defaults);
        if (provider is ServerRemoteConfigProvider server)
        {
            server.Landed += OnLateLanding;
        }
    }

    /// <summary>Whether fetched values became active in this run (at the completion or later).</summary>
    public bool HasFetchedValues { get; private set; }

    public string CohortName { get; private set; } = LocalCohortName;

    public bool FetchCompleted { get; private set; }

    /// <summary>Starts the one fetch of the run, the first time it is called.</summary>
    public void StartOnce()
    {
        if (!started)
        {
            started = true;
            _ = FetchAsync();
        }
    }

    public void Subscribe(Action? handler) => fetchCompleteHandlers += handler;

    public void Unsubscribe(Action? handler) => fetchCompleteHandlers -= handler;

    public void SubscribeLanded(Action? handler) => landedHandlers += handler;

    public void UnsubscribeLanded(Action? handler) => landedHandlers -= handler;

    // the provider completes its task on the game thread, so the completion runs there too
    public Task FetchAsync() =>
        provider.FetchAndActivateAsync().ContinueWith(Complete, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public void Complete(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);

        // a failed fetch is not reported: the provider has logged why, and the values stand
        _ = task.Exception;
        var landed = task.IsCompletedSuccessfully;

        // every fetched value is checked now, so the log names each bad one as the fetch ends
        foreach (var key in RemoteConfigSchema.Keys)
        {
            _ = GetValue(key.Name);
        }

        var cohort = GetValue(RemoteConfig.CohortNameKey);
        CohortName = cohort.Source == RemoteConfigValueSource.None ? "default" : cohort.StringValue;
        Log.Info("cohort_name: " + CohortName);
        FetchCompleted = true;
        fetchCompleteHandlers?.Invoke();
        if (landed)
        {
            Land();
        }
    }

    /// <summary>
    /// The configuration's source: --remote-config, or a remote-config.json written into the data
    /// folder by hand, wins (both are for testing); else the makers' server when the game is online
    /// on one that offers it; else nothing but the local defaults.
    /// </summary>
    private static IRemoteConfigProvider ProviderFor(World world)
    {
        var local = LocalRemoteConfigProvider.ForWorld(world);
        var given = world.Services.Options.TryGetValue(LocalRemoteConfigProvider.OptionName, out var option) && !string.IsNullOrWhiteSpace(option);
        if (given || world.Files.Exists(LocalRemoteConfigProvider.FileName))
        {
            return local;
        }

        var online = world.FindComponent<OnlineServices>(includeInactive: true);
        if (online?.Makers is not { } makers)
        {
            return local;
        }

        var backend = world.FindComponent<PlayFabManager>(includeInactive: true);
        var own = online.Mode == OnlineMode.EMBEDDED;
        return new ServerRemoteConfigProvider(makers, () => backend?.IsPlayFabClientloggedIn() == true, world.Files, world.Post)
        {
            // the game's own server signs the player in only when something needs it: the start
            // does not wait for that, and the fetch lands once the player is signed in
            SignInPatience = own ? TimeSpan.Zero : TimeSpan.FromSeconds(4),
        };
    }

    private void OnLateLanding()
    {
        var cohort = GetValue(RemoteConfig.CohortNameKey);
        if (cohort.Source != RemoteConfigValueSource.None && cohort.StringValue != CohortName)
        {
            CohortName = cohort.StringValue;
            Log.Info("cohort_name: " + CohortName);
        }

        Land();
    }

    private void Land()
    {
        if (HasFetchedValues)
        {
            return;
        }

        HasFetchedValues = true;
        landedHandlers?.Invoke();
    }

    /// <summary>
    /// The provider's value, unless a fetched one does not fit the schema (a price factor below
    /// 0, a text of a hundred kilobytes): that one is refused, once named in the log, and the
    /// caller falls back to the local default.
    /// </summary>
    public RemoteConfigValue GetValue(string key)
    {
        var value = provider.GetValue(key);
        if (value.Source != RemoteConfigValueSource.Remote || RemoteConfigSchema.WhyNot(key, value.StringValue) is not { } why)
        {
            return value;
        }

        if (refusalsTold.Add((key, value.StringValue)))
        {
            Log.Warning($"[RemoteConfig] the fetched {key} {why}; the local default is used");
        }

        return RemoteConfigValue.Missing;
    }
}
