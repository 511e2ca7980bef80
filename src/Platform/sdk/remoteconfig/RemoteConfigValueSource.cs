namespace Platform.Sdk.RemoteConfig;

/// <summary>Where a remote-configuration value came from.</summary>
public enum RemoteConfigValueSource
{
    /// <summary>The key has neither a fetched value nor a default.</summary>
    None,

    /// <summary>The local default registered by the game.</summary>
    Default,

    /// <summary>A fetched and activated value.</summary>
    Remote,
}
