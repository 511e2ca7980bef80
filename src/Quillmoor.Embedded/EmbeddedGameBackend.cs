using Platform.Device;
using Platform.Sdk.Backend;
using Platform.Sdk.Server;
using Platform.Sdk.Social;
using Quillmoor.Backend;
using Quillmoor.Backend.Sqlite;
using Quillmoor.Contracts;

namespace Quillmoor.Embedded;

/// <summary>
/// The game server's library inside the game, on its SQLite store (backend.db in the data
/// folder), which is opened on a worker thread when the first request comes, so neither the
/// window's opening nor the first frame shares the machine with it; that request waits for the opening.
/// </summary>
public sealed class EmbeddedGameBackend : IEmbeddedServer
{
    private static readonly BackendAdapters Adapters = new(SqliteAdapter.Store);

    private readonly Lock gate = new();
    private Task<GameBackend>? opening;
    private bool closed;

    // the store opens on a thread of its own: it logs to the game that made it
    private readonly LogSinks log = Log.Current;

    public EmbeddedGameBackend(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = dataFolder;
        Backend = new EmbeddedBackendClient(this);
        Social = new EmbeddedSocialClient(this);
    }

    public string DataFolder { get; }

    public string StorePath => Path.Combine(DataFolder, BackendOptions.SqliteFileName);

    /// <summary>The backend's calls of one player, answered here.</summary>
    public IBackendClient Backend { get; }

    public ISocialNetworkClient Social { get; }

    /// <inheritdoc/>
    public void RestoreGuestAccess(string userName, string newPassword) => ((EmbeddedBackendClient)Backend).RestoreBeforeLogin(userName, newPassword);

    /// <summary>The opened library; a store that cannot be opened fails every request with the reason.</summary>
    internal async Task<GameBackend> GetAsync(CancellationToken cancellationToken)
    {
        try
        {
            return await Opening().WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new BackendCallException(BackendErrorCode.ServiceUnavailable, "The game's own leaderboard store could not be opened: " + e.Message, null, e);
        }
    }

    private Task<GameBackend> Opening()
    {
        lock (gate)
        {
            // a request that comes after closing must not open the store again
            ObjectDisposedException.ThrowIf(closed, this);
            return opening ??= Task.Run(Open);
        }
    }

    private async Task<GameBackend> Open()
    {
        try
        {
            var backend = await GameBackend.OpenAsync(new BackendOptions { DataDirectory = DataFolder }, Adapters).ConfigureAwait(false);
            try
            {
                // the game's own events are kept no longer than a server keeps them
                await backend.Events.ApplyRetentionAsync().ConfigureAwait(false);
            }
            catch (BackendException e)
            {
                log.Warning($"[EmbeddedGameBackend] old events could not be dropped: {e.Message}");
            }

            return backend;
        }
        catch (Exception e)
        {
            // said once here; every request then fails with the same reason, quietly
            log.Warning($"[EmbeddedGameBackend] the leaderboard store in {DataFolder} could not be opened: {e.GetType().Name}: {e.Message}");
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        Task<GameBackend>? opened;
        lock (gate)
        {
            closed = true;
            opened = opening;
        }

        // a store that was never asked for, or never opened, has nothing to close
        if (opened is null)
        {
            return;
        }

        await ((Task)opened).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (opened.IsCompletedSuccessfully)
        {
            await opened.Result.DisposeAsync().ConfigureAwait(false);
        }
    }
}
