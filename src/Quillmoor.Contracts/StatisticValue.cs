namespace Quillmoor.Contracts;

/// <summary>A player's kept (best) value of a statistic.</summary>
public sealed record StatisticValue(string StatisticName, int Value);
