namespace Quillmoor.Contracts;

/// <summary>What the server kept of a batch: the events stored now and those it already held.</summary>
public sealed record EventBatchAnswer(int Accepted, int Duplicates);
