using System.Globalization;
using System.Text.Json;

namespace Quillmoor;

/// <summary>
/// What the progress choice shows of one side, read from a "PlayerData" text: the best score,
/// the diamonds, the level and when it was written; <see cref="Json"/> is the text itself, for
/// the backup of the side not chosen.
/// </summary>
public sealed record ProgressSummary(double BestScore, double Diamonds, int Level, DateTime? WrittenAt, string Json)
{
    /// <summary>The summary of a "PlayerData" text; null when there is none or it cannot be read.</summary>
    public static ProgressSummary? Read(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        try
        {
            var stored = JsonSerializer.Deserialize(json, ClientJsonContext.Default.StoredPlayerData);
            if (stored is null)
            {
                return null;
            }

            DateTime? written = DateTime.TryParse(stored.SDate, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at) ? at : null;
            return new ProgressSummary(Finite(stored.HScores), Finite(stored.Diamonds), (int)Math.Clamp(Finite(stored.Lvl), 0, int.MaxValue), written, json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Whether the two hold the same progress: best score, diamonds and level (the date and board aside).</summary>
    public bool SameProgress(ProgressSummary other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return BestScore == other.BestScore && Diamonds == other.Diamonds && Level == other.Level;
    }

    private static double Finite(double? value) => value is { } v && double.IsFinite(v) ? v : 0d;
}
