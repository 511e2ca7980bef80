namespace Platform.Sdk.Backend;

/// <summary>The key of a backend entity (the logged-in player): its id and its type.</summary>
public sealed record EntityKey(string Id, string Type);
