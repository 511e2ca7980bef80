namespace Platform.Sdk.Social;

/// <summary>A user of the social network as the graph shows it.</summary>
public sealed record SocialUser(string Id, string Name);
