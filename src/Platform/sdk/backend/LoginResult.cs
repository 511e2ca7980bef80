namespace Platform.Sdk.Backend;

/// <summary>The answer to a login or a registration: the entity key of the player's entity token.</summary>
public sealed record LoginResult(EntityKey? Entity);
