namespace Quillmoor.Backend;

/// <summary>What a player writes about itself: display name, events, entity objects; and its avatar.</summary>
public sealed class Players
{
    /// <summary>The largest avatar or picture side, in pixels; larger asks are clamped.</summary>
    public const int MaxPictureSize = 512;

    internal Players()
    {
    }

    /// <summary>Sets the title display name: trimmed, 3 to 25 characters, no control characters.</summary>
    public Task SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>Stores an event of the player: a name and a JSON object as its body.</summary>
    public Task WriteEventAsync(string playerId, string eventName, string bodyJson, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>Writes objects of an entity; only the entity's own player may.</summary>
    public Task SetObjectsAsync(string playerId, EntityKey entity, IReadOnlyList<EntityObject> objects, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>Reads every object of an entity; only the entity's own player may.</summary>
    public Task<IReadOnlyList<EntityObject>> GetObjectsAsync(string playerId, EntityKey entity, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>The player's generated square avatar as PNG, <paramref name="size"/> clamped to 1..<see cref="MaxPictureSize"/>.</summary>
    public Task<byte[]> GetAvatarPngAsync(string playerId, int size, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>The relative address the server serves a player's avatar at.</summary>
    public static string AvatarUrl(string playerId) => "/v1/avatars/" + playerId + ".png";
}
