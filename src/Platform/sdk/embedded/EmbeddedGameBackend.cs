using Platform.Device;
using Platform.Sdk.Backend;
using Quillmoor.Backend;
using BackendErrorCode = Platform.Sdk.Backend.BackendErrorCode;

namespace Platform.Sdk.Embedded;

/// <summary>
/// The game server's library inside the game: its store (backend.db in the data folder) is
/// opened on a worker thread as soon as this is made, so the first frame never waits for it;
/// the first request waits for the opening instead.
/// </summary>
public sealed class EmbeddedGameBackend : IAsyncDisposable
{
    private readonly Task<GameBackend> opening;

    // the store opens on a thread of its own: it logs to the game that made it
    private readonly LogSinks log = Log.Current;

    public EmbeddedGameBackend(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = dataFolder;
        opening = Task.Run(Open);
    }

    public string DataFolder { get; }

    /// <summary>The opened library; a store that cannot be opened fails every request with the reason.</summary>
    internal async Task<GameBackend> GetAsync(CancellationToken cancellationToken)
    {
        try
        {
            return await opening.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new BackendCallException(BackendErrorCode.ServiceUnavailable, "The game's own leaderboard store could not be opened: " + e.Message, null, e);
        }
    }

    private async Task<GameBackend> Open()
    {
        try
        {
            return await GameBackend.OpenAsync(new BackendOptions { DataDirectory = DataFolder }).ConfigureAwait(false);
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
        // a store that never opened has nothing to close
        await ((Task)opening).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (opening.IsCompletedSuccessfully)
        {
            await opening.Result.DisposeAsync().ConfigureAwait(false);
        }
    }
}
