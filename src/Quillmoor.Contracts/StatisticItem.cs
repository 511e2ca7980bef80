namespace Quillmoor.Contracts;

/// <summary>One statistic value, sent or kept.</summary>
public sealed record StatisticItem(string? StatisticName, int? Value);
