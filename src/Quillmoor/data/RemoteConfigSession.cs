using Platform.Device;
using Platform.Hosting;
using Platform.Sdk.RemoteConfig;

/// <summary>
/// The remote configuration of one run (one world): its provider with the local defaults, the
/// cohort taken when the fetch completed, and the listeners waiting for that completion.
/// </summary>
internal sealed class RemoteConfigSession
{
    private const string LocalCohortName = "default_local";

    private readonly IRemoteConfigProvider provider;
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
        var cohort = GetValue(RemoteConfig.CohortNameKey);
        CohortName = cohort.Source == RemoteConfigValueSource.None ? "default" : cohort.StringValue;
        Log.Info("cohort_name: " + CohortName);
        FetchCompleted = true;
        fetchCompleteHandlers?.Invoke();
    }

    public RemoteConfigValue GetValue(string key) => provider.GetValue(key);
}
