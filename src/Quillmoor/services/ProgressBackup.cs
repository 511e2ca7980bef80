using System.Globalization;

namespace Quillmoor;

/// <summary>
/// Keeps the progress the player did not choose, as its "PlayerData" text in a file of the data
/// folder ("progress-backup-20270104-221530-account.json"), so nothing is ever silently lost.
/// </summary>
public static class ProgressBackup
{
    public const string Prefix = "progress-backup-";

    /// <summary>The file's name when it was written; null (and logged) when it could not be.</summary>
    public static string? Keep(ProgressSummary progress, string side, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(progress);
        var name = Prefix + utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + side + ".json";
        return Persistence.Save(progress.Json, name) ? name : null;
    }
}
