namespace Quillmoor.Backend;

/// <summary>One submitted value of a statistic.</summary>
public sealed record StatisticUpdate(string StatisticName, int Value);
