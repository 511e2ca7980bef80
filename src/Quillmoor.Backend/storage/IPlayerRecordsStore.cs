using System.Text.Json;

namespace Quillmoor.Backend;

/// <summary>Everything stored about one player, taken together: read for an export, removed for a privacy request.</summary>
public interface IPlayerRecordsStore
{
    /// <summary>Writes every table's rows of the player as one JSON object of tables; no secret column is read.</summary>
    Task ExportPlayerAsync(long playerId, Utf8JsonWriter writer, CancellationToken cancellationToken);

    /// <summary>Removes every row of the player in one transaction; what went, by table, and the hashes of the tokens that did.</summary>
    Task<PlayerDeletion> DeletePlayerAsync(long playerId, CancellationToken cancellationToken);

    /// <summary>The installations the player's events came from, the most recently heard first.</summary>
    Task<IReadOnlyList<PlayerInstallation>> PlayerInstallationsAsync(long playerId, int count, CancellationToken cancellationToken);
}
