namespace Quillmoor.Contracts;

/// <summary>Statistic values to submit.</summary>
public sealed record StatisticsBody(IReadOnlyList<StatisticItem?>? Statistics);
