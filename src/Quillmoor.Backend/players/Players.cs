namespace Quillmoor.Backend;

/// <summary>What a player writes about itself: display name, events, entity objects; and its avatar.</summary>
public sealed class Players
{
    /// <summary>The largest avatar or picture side, in pixels; larger asks are clamped.</summary>
    public const int MaxPictureSize = 512;

    private readonly BackendCore core;

    internal Players(BackendCore core)
    {
        this.core = core;
    }

    /// <summary>
    /// Sets the title display name: trimmed and in Unicode's composed form (NFC), 3 to 25
    /// characters, none of them control, invisible or direction-changing. No two players hold
    /// names that differ only in case: a name another holds is refused as taken
    /// (<see cref="BackendErrorCode.UsernameNotAvailable"/>). Answers the name as stored.
    /// </summary>
    public async Task<string> SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        var name = InputRules.DisplayName(displayName);
        if (!await core.Store.SetDisplayNameAsync(player, name, InputRules.NameKey(name), cancellationToken).ConfigureAwait(false))
        {
            throw new BackendException(BackendErrorCode.AccountNotFound, "No player has that id.");
        }

        await core.Profiles.ForgetAsync(player).ConfigureAwait(false);
        return name;
    }

    /// <summary>Stores an event of the player: a name and a JSON object as its body.</summary>
    public Task WriteEventAsync(string playerId, string eventName, string bodyJson, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        var name = InputRules.Name(eventName, "event name");
        var body = InputRules.Json(bodyJson, "event body", objectOnly: true);
        return core.Store.WriteEventAsync(player, name, body, core.NowMs, cancellationToken);
    }

    /// <summary>Writes objects of an entity, all or none; only the entity's own player may.</summary>
    public Task SetObjectsAsync(string playerId, EntityKey entity, IReadOnlyList<EntityObject> objects, CancellationToken cancellationToken = default)
    {
        var player = Owner(playerId, entity);
        ArgumentNullException.ThrowIfNull(objects);
        if (objects.Count is 0 or > InputRules.MaxObjectsPerCall)
        {
            throw BackendException.InvalidParams($"Send 1 to {InputRules.MaxObjectsPerCall} objects.");
        }

        foreach (var entityObject in objects)
        {
            InputRules.Name(entityObject?.ObjectName, "object name");
            InputRules.Json(entityObject!.DataObject, "object data", objectOnly: false);
        }

        return core.Store.SetObjectsAsync(player, objects, core.NowMs, cancellationToken);
    }

    /// <summary>Reads every object of an entity; only the entity's own player may.</summary>
    public Task<IReadOnlyList<EntityObject>> GetObjectsAsync(string playerId, EntityKey entity, CancellationToken cancellationToken = default) =>
        core.Store.GetObjectsAsync(Owner(playerId, entity), cancellationToken);

    /// <summary>The player's generated square avatar as PNG, <paramref name="size"/> clamped to 1..<see cref="MaxPictureSize"/>.</summary>
    public async Task<byte[]> GetAvatarPngAsync(string playerId, int size, CancellationToken cancellationToken = default)
    {
        if (!PlayerIds.TryParse(playerId, out var player))
        {
            throw new BackendException(BackendErrorCode.NotFound, "No player has that id.");
        }

        var profiles = await core.Profiles.GetAsync([player], cancellationToken).ConfigureAwait(false);
        return profiles.ContainsKey(player)
            ? Identicon.Png("player:" + PlayerIds.Format(player), size, size)
            : throw new BackendException(BackendErrorCode.NotFound, "No player has that id.");
    }

    /// <summary>The relative address the server serves a player's avatar at.</summary>
    public static string AvatarUrl(string playerId) => "/v1/avatars/" + playerId + ".png";

    private static long Owner(string playerId, EntityKey entity)
    {
        var player = PlayerIds.Parse(playerId);
        ArgumentNullException.ThrowIfNull(entity);
        if (entity.Type != EntityKey.PlayerType || !PlayerIds.TryParse(entity.Id, out var owner) || owner != player)
        {
            throw new BackendException(BackendErrorCode.Forbidden, "Only the entity's own player may use its objects.");
        }

        return player;
    }
}
