using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quillmoor.Server.Health;

/// <summary>
/// Remembers when a write last failed because the store's disk is full, so that readiness can
/// say so at once, even where the server cannot see the disk itself (PostgreSQL).
/// </summary>
internal sealed class StoreWrites
{
    /// <summary>How long after a write that met a full disk the store counts as unable to write.</summary>
    public static readonly TimeSpan Memory = TimeSpan.FromSeconds(30);

    private readonly TimeProvider time;
    private long lastFullAt = long.MinValue;

    public StoreWrites(TimeProvider time)
    {
        this.time = time;
    }

    public bool FullRecently =>
        Interlocked.Read(ref lastFullAt) is var at && at != long.MinValue && time.GetElapsedTime(at) < Memory;

    /// <summary>Whether <paramref name="e"/>, or an exception it wraps, says the disk under the store is full.</summary>
    public static bool IsDiskFull(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            // SQLITE_FULL; PostgreSQL's disk_full; ENOSPC from the file system
            if (e is SqliteException { SqliteErrorCode: 13 } or PostgresException { SqlState: "53100" } || (e is IOException && e.HResult is 28 or unchecked((int)0x80070070)))
            {
                return true;
            }

            if (e is DbException && e.Message.Contains("disk is full", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    public void Observe(Exception e)
    {
        if (IsDiskFull(e))
        {
            Interlocked.Exchange(ref lastFullAt, time.GetTimestamp());
        }
    }
}
