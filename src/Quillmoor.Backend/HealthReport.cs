namespace Quillmoor.Backend;

/// <summary>Whether the store (and Redis, when used) answered, how fast, and what failed.</summary>
public sealed record HealthReport(bool Healthy, string Store, TimeSpan Latency, string? Problem);
