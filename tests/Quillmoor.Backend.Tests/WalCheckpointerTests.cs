/*
 * Runs a WalCheckpointer beside a connection that commits for 1.5 seconds with SQLite's automatic
 * checkpoints off, then checks that the log stayed small and that no row is missing. The test and
 * the checkpointer share one semaphore, which the test holds during each insert. The log is
 * measured after the checkpointer is disposed but while the connection is still open, because
 * SQLite normally deletes the log when the last connection closes.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quillmoor.Backend.Tests;

public sealed class WalCheckpointerTests
{
    /// <summary>
    /// A log frame is one page, 4096 bytes by SQLite's default, plus a 24-byte frame header.
    /// </summary>
    private const int FrameBytes = 4096 + 24;

    [Fact]
    public async Task WritersThatNeverCheckpointKeepABoundedLogAndLoseNothing()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "log.db");
        // Without pooling, disposing a connection really closes the file, so no handle outlives it
        // in the temp folder.
        var connectionString = new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString();
        using var writer = new SemaphoreSlim(1, 1);
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        // WAL mode is stored in the database file, but the other two settings hold for this
        // connection only.
        Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0");
        Execute(connection, "CREATE TABLE rows (id INTEGER PRIMARY KEY, body TEXT NOT NULL); CREATE INDEX rows_body ON rows (body)");

        var commits = 0;
        await using (var checkpointer = new WalCheckpointer(connectionString, writer, NullLogger.Instance, restartFrames: 64))
        {
            checkpointer.Start();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(1.5))
            {
                // each commit writes a table page and an index page, two log frames at least
                await writer.WaitAsync();
                try
                {
                    Execute(connection, $"INSERT INTO rows (body) VALUES ('{Guid.NewGuid():N}')");
                }
                finally
                {
                    writer.Release();
                }

                commits++;
                await Task.Delay(1);
            }
        }

        // The log file starts with a 32-byte header. A log of 64 frames is 32 + 64 * 4120 = 263712
        // bytes long.
        var logFrames = (new FileInfo(file + "-wal").Length - 32) / FrameBytes;
        // A log that was never restarted would hold at least two frames for each commit, so 500
        // commits would leave 1000 frames or more and fail here.
        Assert.True(logFrames < commits, $"the log reached {logFrames} frames over {commits} commits");
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM rows";
        Assert.Equal(commits, Convert.ToInt32(count.ExecuteScalar()));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
