namespace Quillmoor.Contracts;

/// <summary>Whether the store answers, which store it is and how fast it answered.</summary>
public sealed record HealthAnswer(string Status, string Store, double LatencyMs);
