using System.Collections.Concurrent;

namespace Quillmoor.Backend;

/// <summary>
/// Profiles of leaderboard rows. A single instance keeps the ones it read, forgetting a
/// player's when it changes here; instances that share a store read it every time, since
/// another instance may have changed a name.
/// </summary>
internal sealed class ProfileSource
{
    private const int Capacity = 200_000;

    private readonly IBackendStore store;
    private readonly ConcurrentDictionary<long, StoredProfile>? cache;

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
            var read = await store.GetProfilesAsync(missing, cancellationToken).ConfigureAwait(false);
            if (cache.Count + read.Count > Capacity)
            {
                cache.Clear();
            }

            foreach (var (id, profile) in read)
            {
                found[id] = profile;
                cache[id] = profile;
            }
        }

        return found;
    }

    public void Forget(long playerId) => cache?.TryRemove(playerId, out _);
}
