namespace Platform.Sdk.Backend;

/// <summary>One statistic value to submit.</summary>
public sealed record StatisticUpdate(string StatisticName, int Value);
