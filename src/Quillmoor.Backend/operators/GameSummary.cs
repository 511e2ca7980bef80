namespace Quillmoor.Backend;

/// <summary>A dealt game as the console lists it: when dealt (Unix ms), what the server verified of it, and its state.</summary>
public sealed record GameSummary(string GameId, long IssuedAt, double Score, int Level, int Drops, int Inputs, bool Finished, bool Refused, string? Refusal, bool Ranked);
