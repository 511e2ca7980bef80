/*
 * Fills in what SqlStore leaves to a database: how a connection is opened and configured, how a
 * write gets its turn, and which SQLite error codes mean what. PrepareAsync makes the folder,
 * switches the file to WAL and starts the checkpointer, and until then nothing empties the log,
 * because the connections opened here have automatic checkpoints off. One semaphore is shared by
 * WriteAsync and the checkpointer, so a catching-up checkpoint and a write transaction never
 * overlap. DisposeAsync takes these parts down in the reverse order of their dependence.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Quillmoor.Backend.Sqlite;

/// <summary>
/// The embedded store: one SQLite file in WAL mode, every commit synced to disk. Writes take
/// turns inside this process (SQLite has one writer at a time anyway), reads run side by side,
/// and the log is checkpointed in the background rather than by a commit. One process owns the file.
/// </summary>
internal sealed class SqliteStore : SqlStore
{
    private readonly string connectionString;
    /// <summary>
    /// One permit, lent to the checkpointer as well; it has to outlive the checkpointer's loop,
    /// which may be waiting on it.
    /// </summary>
    private readonly SemaphoreSlim writer = new(1, 1);
    private readonly WalCheckpointer checkpointer;

    public SqliteStore(string path, ILogger logger)
        : base(logger)
    {
        // The pool is keyed by this exact text, so the checkpointer and DisposeAsync must use the
        // same string for ClearPool to reach every handle.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        checkpointer = new WalCheckpointer(connectionString, writer, logger);
    }

    /// <summary>The most bytes a log file keeps once emptied: twice what the checkpoints let it reach.</summary>
    private const long JournalSizeLimit = 2L * WalCheckpointer.RestartFrames * 4096;

    public override string Kind => "sqlite";

    protected override string IdentityColumn => "INTEGER PRIMARY KEY";

    /// <summary>
    /// Runs as a single write, so other writers of this process wait until the last row is in.
    /// </summary>
    public override async Task<int> SeedAsync(SeedRequest request, long createdAt, CancellationToken cancellationToken) =>
        await WriteAsync(
            async (connection, transaction) =>
            {
                // The first id and the block of request.Count sequences are taken inside the write
                // turn, so no other write of this process can come between them and the inserts.
                var firstId = await NextIdAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
                var firstSequence = await TakeSequencesAsync(connection, transaction, request.Count, cancellationToken).ConfigureAwait(false);
                // The three commands are built once and run again for each row; only the
                // parameters set in the loop change, while the hash and the creation time stay.
                await using var player = Command(
                    connection,
                    transaction,
                    "INSERT INTO players (id, username, username_key, password_hash, display_name, created_at) VALUES (@id, @name, @key, @hash, @name, @createdAt)",
                    [("id", 0L), ("name", string.Empty), ("key", string.Empty), ("hash", request.PasswordHash), ("createdAt", createdAt)]);
                await using var statistic = Command(
                    connection,
                    transaction,
                    "INSERT INTO player_statistics (player_id, statistic, value, reached_seq, updated_at) VALUES (@id, @statistic, @value, @seq, @createdAt)",
                    [("id", 0L), ("statistic", StatisticNames.HighScoreLog2), ("value", 0), ("seq", 0L), ("createdAt", createdAt)]);
                await using var game = Command(
                    connection,
                    transaction,
                    """
                    INSERT INTO games (id, player_id, seed, issued_at, expires_at, starting_diamonds, input_count, score, value, level, drops, finished, refused, refusal, ranked, updated_at)
                    VALUES (@game, @id, 0, @createdAt, @createdAt, 0, 1, @score, @value, 0, 0, 1, 0, NULL, 0, @createdAt)
                    """,
                    [("game", string.Empty), ("id", 0L), ("createdAt", createdAt), ("score", 0.0), ("value", 0)]);
                foreach (var (id, username, value, sequence) in SeedRows.Make(request, firstId, firstSequence))
                {
                    player.Parameters["id"].Value = id;
                    player.Parameters["name"].Value = username;
                    player.Parameters["key"].Value = username.ToLowerInvariant();
                    await player.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
                    statistic.Parameters["id"].Value = id;
                    statistic.Parameters["value"].Value = value;
                    statistic.Parameters["seq"].Value = sequence;
                    await statistic.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
                    // Null makes no games, but a headroom of 0 still makes one per player.
                    if (request.VerifiedHeadroom is not null)
                    {
                        var verified = SeedRows.VerifiedValue(request, value);
                        game.Parameters["game"].Value = SeedRows.GameId(id);
                        game.Parameters["id"].Value = id;
                        // Score and value both come from the same verified number, so the two
                        // columns agree.
                        game.Parameters["score"].Value = HighScoreLog2.Decode(verified);
                        game.Parameters["value"].Value = verified;
                        await game.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
                    }
                }

                return request.Count;
            },
            cancellationToken).ConfigureAwait(false);

    /// <summary>
    /// The order matters: the checkpointer's loop has to end first, which gives up its connection
    /// and any hold on the semaphore, then the pool can be emptied, and the semaphore goes last.
    /// </summary>
    public override async ValueTask DisposeAsync()
    {
        await checkpointer.DisposeAsync().ConfigureAwait(false);

        // closes the pooled handles, so the file can be moved or deleted once we are gone
        using (var connection = new SqliteConnection(connectionString))
        {
            SqliteConnection.ClearPool(connection);
        }

        writer.Dispose();
    }

    /// <summary>
    /// Uses ReadAsync although it changes the file, because SQLite cannot switch to WAL inside the
    /// transaction a write brings. The mode is stored in the file, so setting it again at the next
    /// start changes nothing.
    /// </summary>
    protected override async Task PrepareAsync(CancellationToken cancellationToken)
    {
        // Made absolute first, since a bare "backend.db" has an empty folder name, which
        // CreateDirectory rejects.
        var path = Path.GetFullPath(new SqliteConnectionStringBuilder(connectionString).DataSource);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            await ReadAsync(
                async connection =>
                {
                    await ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL", cancellationToken).ConfigureAwait(false);
                    return 0;
                },
                cancellationToken).ConfigureAwait(false);
            checkpointer.Start();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BackendException(BackendErrorCode.InvalidParams, $"The data folder of {path} cannot be used: {e.Message}");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            // left as it is: the operator may want to look at it or restore it
            throw new BackendException(BackendErrorCode.Unknown, $"{path} is damaged or not a SQLite database; it was left as it is.");
        }
    }

    /// <summary>
    /// These settings belong to a connection, not to the file, so they are applied at every open.
    /// The log's size limit comes to 2 × 8192 × 4096 bytes, or 64 MiB.
    /// </summary>
    protected override async ValueTask<DbConnection> OpenConnectionAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            // no commit checkpoints: WalCheckpointer does it beside them; a log left larger by a
            // burst is cut back once it has been copied
            await ExecuteAsync(connection, null, $"PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000; PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = {JournalSizeLimit}", cancellationToken).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            // The caller never receives this connection, so it has to be disposed here.
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>
    /// The turn covers the base's whole transaction. The wait stands outside the try, so a
    /// cancelled wait does not release a turn it never had. The semaphore is not reentrant: work
    /// that calls WriteAsync again would wait for itself.
    /// </summary>
    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken)
    {
        await writer.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            return await base.WriteAsync(work, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            writer.Release();
        }
    }

    /// <summary>
    /// SQLite's codes for busy, locked, I/O error, disk full and cannot open.
    /// </summary>
    protected override bool IsUnavailable(Exception exception) =>
        exception is SqliteException { SqliteErrorCode: 5 or 6 or 10 or 13 or 14 };

    /// <summary>
    /// Code 19 covers every kind of constraint, so the text tells them apart: "UNIQUE constraint
    /// failed: players.username_key" is returned within the whole message, naming the column, while
    /// a NOT NULL failure gives null.
    /// </summary>
    protected override string? UniqueViolation(DbException exception) =>
        exception is SqliteException { SqliteErrorCode: 19 } e && e.Message.Contains("UNIQUE", StringComparison.Ordinal) ? e.Message : null;
}
