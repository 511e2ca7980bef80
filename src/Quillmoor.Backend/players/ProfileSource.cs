using System.Collections.Concurrent;

namespace Quillmoor.Backend;

/// <summary>
/// Profiles of leaderboard rows, kept once read. What is kept holds while the rank index's
/// profiles version stays the same: every committed change of a profile moves that version on,
/// in this instance (an in-process index) or in every instance that shares the index (Redis), so
/// a name changed anywhere is read again at the next page. A read that a change overtook is
/// answered but not kept: it may hold the name from before the change.
/// </summary>
internal sealed class ProfileSource
{
    private const int Capacity = 200_000;

    private readonly IBackendStore store;
    private readonly IRankIndex index;
    private readonly ConcurrentDictionary<long, StoredProfile> cache = new();
    private readonly Lock gate = new();
    private long keptVersion = long.MinValue;

    public ProfileSource(IBackendStore store, IRankIndex index)
    {
        this.store = store;
        this.index = index;
    }

    public async Task<IReadOnlyDictionary<long, StoredProfile>> GetAsync(IReadOnlyCollection<long> playerIds, CancellationToken cancellationToken)
    {
        var version = await index.ProfilesVersionAsync(cancellationToken).ConfigureAwait(false);
        lock (gate)
        {
            if (version != keptVersion)
            {
                // a profile changed somewhere since these were read
                cache.Clear();
                keptVersion = version;
            }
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

        if (missing.Count == 0)
        {
            return found;
        }

        var read = await store.GetProfilesAsync(missing, cancellationToken).ConfigureAwait(false);
        foreach (var (id, profile) in read)
        {
            found[id] = profile;
        }

        // kept only when no change was counted since the version this read started under
        var now = await index.ProfilesVersionAsync(cancellationToken).ConfigureAwait(false);
        lock (gate)
        {
            if (now == version && keptVersion == version)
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

        return found;
    }

    /// <summary>Called once a change of the player's profile has been committed, before it is answered.</summary>
    public async Task ForgetAsync(long playerId)
    {
        // the change is in the store: a caller giving up must not leave other instances unaware of it
        await index.ProfilesChangedAsync(CancellationToken.None).ConfigureAwait(false);
        cache.TryRemove(playerId, out _);
    }
}
