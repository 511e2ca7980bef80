namespace Quillmoor.Backend;

/// <summary>What deleting a player removed: rows by table, and the hashes of their tokens, for the caches.</summary>
public sealed record PlayerDeletion(IReadOnlyDictionary<string, int> Rows, IReadOnlyList<string> RemovedTokens)
{
    public bool Found => Rows.TryGetValue("players", out var players) && players > 0;
}
