namespace Platform.Sdk.Backend;

/// <summary>One of the player's statistics as the backend keeps it.</summary>
public sealed record StatisticValue(string StatisticName, int Value);
