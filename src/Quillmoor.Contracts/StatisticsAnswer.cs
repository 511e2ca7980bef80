namespace Quillmoor.Contracts;

/// <summary>The player's kept statistic values.</summary>
public sealed record StatisticsAnswer(IReadOnlyList<StatisticValue> Statistics);
