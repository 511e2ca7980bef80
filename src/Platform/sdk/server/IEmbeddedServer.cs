using Platform.Sdk.Backend;
using Platform.Sdk.Social;

namespace Platform.Sdk.Server;

/// <summary>
/// A game server inside the game's own process, its store in the data folder: the game is online
/// on it without a network. A host that has one hands the game a way to make it; closing it
/// waits for the store to let the data folder go.
/// </summary>
public interface IEmbeddedServer : IAsyncDisposable
{
    /// <summary>The file the store keeps, for the log.</summary>
    string StorePath { get; }

    IBackendClient Backend { get; }

    ISocialNetworkClient Social { get; }

    /// <summary>
    /// Gives the game's own guest account of that name the new password before its next login:
    /// for a game that lost the password it kept (a damaged credential store), so the player
    /// keeps their account instead of becoming a new player. Only a server in the game's own
    /// process can offer this: its store lies beside the credential store, in the same folder.
    /// </summary>
    void RestoreGuestAccess(string userName, string newPassword);
}
