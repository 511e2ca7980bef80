namespace Quillmoor;

/// <summary>Where the leaderboard, the profile and the sign-in live.</summary>
public enum OnlineMode
{
    /// <summary>The game server's library inside the game, its store in the data folder (the default).</summary>
    EMBEDDED,

    /// <summary>A game server over HTTP: --server URL, or backendUrl in the data folder's services.json.</summary>
    SERVER,

    /// <summary>No backend at all: --offline.</summary>
    OFFLINE,
}
