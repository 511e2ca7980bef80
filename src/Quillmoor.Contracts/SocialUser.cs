namespace Quillmoor.Contracts;

/// <summary>A social network user as the graph shows it.</summary>
public sealed record SocialUser(string Id, string Name);
