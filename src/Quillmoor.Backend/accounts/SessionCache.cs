using System.Collections.Concurrent;

namespace Quillmoor.Backend;

/// <summary>
/// Sessions already checked against the store, by token hash, so a busy player does not cost
/// a store read per request. An entry is trusted for a short while only, so a sign-out made on
/// another instance of the same store ends the session here too. Bounded: when full it starts over.
/// </summary>
internal sealed class SessionCache
{
    private const int Capacity = 200_000;

    private readonly ConcurrentDictionary<string, (long PlayerId, long ExpiresAt, long CheckedAt)> entries = new(StringComparer.Ordinal);
    private readonly long recheckMs;

    public SessionCache(TimeSpan recheck)
    {
        recheckMs = (long)recheck.TotalMilliseconds;
    }

    public bool TryGet(string tokenHash, long now, out long playerId, out long expiresAt)
    {
        if (entries.TryGetValue(tokenHash, out var entry) && now - entry.CheckedAt < recheckMs)
        {
            (playerId, expiresAt) = (entry.PlayerId, entry.ExpiresAt);
            return true;
        }

        playerId = expiresAt = 0;
        return false;
    }

    public void Add(string tokenHash, long playerId, long expiresAt, long now)
    {
        if (entries.Count >= Capacity)
        {
            entries.Clear();
        }

        entries[tokenHash] = (playerId, expiresAt, now);
    }

    public void Remove(string tokenHash) => entries.TryRemove(tokenHash, out _);

    public void RemoveAll(IEnumerable<string> tokenHashes)
    {
        foreach (var hash in tokenHashes)
        {
            entries.TryRemove(hash, out _);
        }
    }
}
