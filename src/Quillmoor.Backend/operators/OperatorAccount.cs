namespace Quillmoor.Backend;

/// <summary>An operator of the console: never a player, with a role of their own.</summary>
public sealed record OperatorAccount(long Id, string Name, OperatorRole Role, long CreatedAt);
