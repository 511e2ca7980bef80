using Quillmoor.Backend;

namespace Quillmoor.Server.Api;

/// <summary>The player's kept statistic values.</summary>
public sealed record StatisticsAnswer(IReadOnlyList<StatisticValue> Statistics);
