using Platform.Device;
using Platform.Hosting;
using Platform.Sdk.RemoteConfig;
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
    private bool started;

    /// <summary>Registers the defaults with the world's provider; <see cref="StartOnce"/> starts the fetch.</summary>
    public RemoteConfigSession(World world, IReadOnlyDictionary<string, object> defaults)
    {
        provider = LocalRemoteConfigProvider.ForWorld(world);
        provider.SetDefaults(defaults);
    }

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

    // the provider completes its task on the game thread, so the completion runs there too
    public Task FetchAsync() =>
        provider.FetchAndActivateAsync().ContinueWith(Complete, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public void Complete(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);

        // a failed fetch is not reported: the provider has logged why, and the values stand
        _ = task.Exception;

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
