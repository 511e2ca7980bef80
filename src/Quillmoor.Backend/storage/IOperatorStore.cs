namespace Quillmoor.Backend;

/// <summary>The console's part of the store: its operators and the audit log of their changes.</summary>
public interface IOperatorStore
{
    /// <summary>Adds the operator, or replaces the role and password of the one of that name.</summary>
    Task<StoredOperator> UpsertOperatorAsync(string name, string nameKey, OperatorRole role, string passwordHash, long now, CancellationToken cancellationToken);

    Task<StoredOperator?> FindOperatorAsync(string nameKey, CancellationToken cancellationToken);

    Task<IReadOnlyList<OperatorAccount>> ListOperatorsAsync(CancellationToken cancellationToken);

    Task AppendAuditAsync(AuditEntry entry, CancellationToken cancellationToken);

    /// <summary>The newest entries first, before <paramref name="beforeId"/> when given.</summary>
    Task<IReadOnlyList<AuditEntry>> ReadAuditAsync(long? beforeId, int count, CancellationToken cancellationToken);

    /// <summary>Players of that id, or whose login name or display name (in lower case) starts with <paramref name="prefix"/>.</summary>
    Task<IReadOnlyList<PlayerMatch>> SearchPlayersAsync(long? id, string prefix, int count, CancellationToken cancellationToken);

    /// <summary>The player's newest dealt games first.</summary>
    Task<IReadOnlyList<GameSummary>> RecentGamesAsync(long playerId, int count, CancellationToken cancellationToken);

    /// <summary>Bans the player with the reason, or lifts their ban with null; false when nothing changed.</summary>
    Task<bool> SetBanAsync(long playerId, string? reason, string bannedBy, long now, CancellationToken cancellationToken);

    /// <summary>Every banned player with the reason (they are few).</summary>
    Task<IReadOnlyDictionary<long, string>> LoadBansAsync(CancellationToken cancellationToken);

    /// <summary>The player's stored value of the statistic with its reaching order, or null.</summary>
    Task<RankRow?> FindStatisticAsync(long playerId, string statistic, CancellationToken cancellationToken);
}
