namespace Platform.Sdk.RemoteConfig;

/// <summary>
/// A remote-configuration service: local defaults, one fetch-and-activate, typed lookup of
/// values by key. Every member is called on the game thread.
/// </summary>
public interface IRemoteConfigProvider
{
    /// <summary>Registers the local defaults; they answer for every key without an activated value.</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>
    /// Fetches the values and activates them. The fetch runs off the game thread; the task
    /// completes on the game thread, true once fetched values are active, faulted when the
    /// fetch failed (the values active before stay).
    /// </summary>
    Task<bool> FetchAndActivateAsync();

    /// <summary>The activated value of the key, else its default, else a value whose source is <see cref="RemoteConfigValueSource.None"/>.</summary>
    RemoteConfigValue GetValue(string key);
}
