using System.Collections.Concurrent;

namespace Quillmoor.Backend;

/// <summary>
/// Sessions already checked against the store, by token hash, so a busy player does not cost
/// a store read per request. Bounded: when full it starts over.
/// </summary>
internal sealed class SessionCache
{
    private const int Capacity = 200_000;

    private readonly ConcurrentDictionary<string, (long PlayerId, long ExpiresAt)> entries = new(StringComparer.Ordinal);

    public bool TryGet(string tokenHash, out long playerId, out long expiresAt)
    {
        if (entries.TryGetValue(tokenHash, out var entry))
        {
            (playerId, expiresAt) = entry;
            return true;
        }

        playerId = expiresAt = 0;
        return false;
    }

    public void Add(string tokenHash, long playerId, long expiresAt)
    {
        if (entries.Count >= Capacity)
        {
            entries.Clear();
        }

        entries[tokenHash] = (playerId, expiresAt);
    }

    public void Remove(string tokenHash) => entries.TryRemove(tokenHash, out _);
}
