using System.Collections.Concurrent;

namespace Quillmoor.Backend;

/// <summary>
/// Profiles of leaderboard rows. A single instance keeps the ones it read, forgetting a
/// player's when it changes here; instances that share a store read it every time, since
/// another instance may have changed a name. A read that a change overtook is answered but not
/// kept: it may hold the name from before the change.
/// </summary>
internal sealed class ProfileSource
{
    private const int Capacity = 200_000;

    private readonly IBackendStore store;
    private readonly ConcurrentDictionary<long, StoredProfile>? cache;
    private readonly object gate = new();
    private long changes;

    public ProfileSource(IBackendStore store, bool cached)
    {
        this.store = store;
        cache = cached ? new ConcurrentDictionary<long, StoredProfile>() : null;
    }

    public async Task<IReadOnlyDictionary<long, StoredProfile>> GetAsync(IReadOnlyCollection<long> playerIds, CancellationToken cancellationToken)
    {
        if (cache is null)
        {
            return await store.GetProfilesAsync(playerIds, cancellationToken).ConfigureAwait(false);
        }

        var found = new Dictionary<long, StoredProfile>(playerIds.Count);
        var missing = new List<long>();
        foreach (var id in playerIds)
        {
            if (cache.TryGetValue(id, out var profile))
            {
                found[id] = profile;
            }
            else
            {
                missing.Add(id);
            }
        }

        if (missing.Count > 0)
        {
            var before = Interlocked.Read(ref changes);
            var read = await store.GetProfilesAsync(missing, cancellationToken).ConfigureAwait(false);
            foreach (var (id, profile) in read)
            {
                found[id] = profile;
            }

            lock (gate)
            {
                if (changes == before)
                {
                    if (cache.Count + read.Count > Capacity)
                    {
                        cache.Clear();
                    }

                    foreach (var (id, profile) in read)
                    {
                        cache[id] = profile;
                    }
                }
            }
        }

        return found;
    }

    /// <summary>Called once a change of the player's profile has been committed.</summary>
    public void Forget(long playerId)
    {
        if (cache is null)
        {
            return;
        }

        lock (gate)
        {
            Interlocked.Increment(ref changes);
            cache.TryRemove(playerId, out _);
        }
    }
}
