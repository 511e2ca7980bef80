using System.Collections.Concurrent;

namespace Quillmoor.Backend;

/// <summary>
/// Counts failed logins per name; after the limit in a row the name is locked for a while, so
/// a password cannot be guessed at speed. A good login clears the count.
/// </summary>
internal sealed class LoginLockout
{
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly int limit;
    private readonly TimeSpan duration;
    private readonly TimeProvider clock;
    private long lastPruneTicks;

    public LoginLockout(int limit, TimeSpan duration, TimeProvider clock)
    {
        this.limit = Math.Max(1, limit);
        this.duration = duration;
        this.clock = clock;
    }

    /// <summary>Throws <see cref="BackendErrorCode.RateLimited"/> while the name is locked.</summary>
    public void ThrowIfLocked(string nameKey)
    {
        if (entries.TryGetValue(nameKey, out var entry) && entry.LockedUntil is { } until && until > clock.GetUtcNow())
        {
            throw new BackendException(BackendErrorCode.RateLimited, "Too many failed logins for this name; try again later.", until - clock.GetUtcNow());
        }
    }

    public void Failed(string nameKey)
    {
        var now = clock.GetUtcNow();
        // at most one sweep a lock's length: while many names keep failing, a sweep that frees
        // little is not worth repeating on every failure
        var last = Interlocked.Read(ref lastPruneTicks);
        if (entries.Count > PruneAbove && now.UtcTicks - last >= duration.Ticks
            && Interlocked.CompareExchange(ref lastPruneTicks, now.UtcTicks, last) == last)
        {
            Prune(now);
        }

        entries.AddOrUpdate(
            nameKey,
            _ => Next(new Entry(0, null, now), now),
            (_, entry) => Next(entry, now));
    }

    public void Succeeded(string nameKey) => entries.TryRemove(nameKey, out _);

    private Entry Next(Entry entry, DateTimeOffset now)
    {
        // a lock that has run out starts the count again
        var failures = entry.LockedUntil is { } until && until <= now ? 1 : entry.Failures + 1;
        return failures >= limit ? new Entry(0, now + duration, now) : new Entry(failures, entry.LockedUntil > now ? entry.LockedUntil : null, now);
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, entry) in entries)
        {
            if ((entry.LockedUntil is null || entry.LockedUntil <= now) && now - entry.LastFailure > duration)
            {
                entries.TryRemove(key, out _);
            }
        }
    }

    private sealed record Entry(int Failures, DateTimeOffset? LockedUntil, DateTimeOffset LastFailure);
}
