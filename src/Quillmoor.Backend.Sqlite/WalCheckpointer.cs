using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Quillmoor.Backend.Sqlite;

/// <summary>
/// Moves the SQLite write-ahead log into the database file in the background, on a connection
/// of its own, so that no commit pays for it: the writers never checkpoint themselves. Passive
/// checkpoints run beside the writers. Once the log holds <see cref="RestartFrames"/> pages, one
/// more runs in the writers' turn, so that it copies the little that came since and catches up
/// with the log: the next commit then starts the log again from its beginning, and the file stays
/// bounded. None of them waits for a reader, and each syncs the log and the database before the
/// log can be reused, so no commit's durability depends on this loop.
/// </summary>
internal sealed partial class WalCheckpointer : IAsyncDisposable
{
    /// <summary>Log pages (4 KiB each) past which the log is caught up with the writers held.</summary>
    public const int RestartFrames = 8192;

    private static readonly TimeSpan Every = TimeSpan.FromMilliseconds(100);

    private readonly string connectionString;
    private readonly SemaphoreSlim writer;
    private readonly int restartFrames;
    private readonly ILogger logger;
    private readonly CancellationTokenSource stopping = new();
    private Task? loop;

    /// <param name="writer">The store's turn of writing, taken for the checkpoint that catches up with the log.</param>
    /// <param name="restartFrames">Tests use a small log; the store keeps <see cref="RestartFrames"/>.</param>
    public WalCheckpointer(string connectionString, SemaphoreSlim writer, ILogger logger, int restartFrames = RestartFrames)
    {
        this.connectionString = connectionString;
        this.writer = writer;
        this.logger = logger;
        this.restartFrames = restartFrames;
    }

    public void Start() => loop ??= Task.Run(() => RunAsync(stopping.Token));

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        if (loop is not null)
        {
            await loop.ConfigureAwait(false);
        }

        stopping.Dispose();
    }

    /// <summary>
    /// One passive checkpoint, which copies what no reader still needs and never waits (a
    /// RESTART one would sleep in the busy handler for tens of milliseconds, writers held);
    /// answers how many pages the log holds.
    /// </summary>
    private static long Checkpoint(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        using var reader = command.ExecuteReader();
        return reader.Read() ? reader.GetInt64(1) : 0;
    }

    private async Task RunAsync(CancellationToken cancellationToken)
    {
        try
        {
            await using var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            using (var settings = connection.CreateCommand())
            {
                settings.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000";
                await settings.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }

            while (true)
            {
                await Task.Delay(Every, cancellationToken).ConfigureAwait(false);
                try
                {
                    await RoundAsync(connection, cancellationToken).ConfigureAwait(false);
                }
                catch (SqliteException e)
                {
                    // a full disk or a busy file: the log only grows until the next round succeeds
                    CheckpointFailed(logger, e.SqliteErrorCode, e.Message);
                }
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // the store is closing; closing its last connection checkpoints what is left
        }
    }

    private async Task RoundAsync(SqliteConnection connection, CancellationToken cancellationToken)
    {
        if (Checkpoint(connection) < restartFrames)
        {
            return;
        }

        // that round has copied nearly all of it, so the writers wait only for the rest; a reader
        // still in the log may keep it from starting again, and then the next round tries again
        await writer.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            Checkpoint(connection);
        }
        finally
        {
            writer.Release();
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "A checkpoint of the SQLite log failed ({Code}): {Message}; the next one tries again")]
    private static partial void CheckpointFailed(ILogger logger, int code, string message);
}
