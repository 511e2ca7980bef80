using System.Globalization;

namespace ServerLoad.Server;

/// <summary>The server's garbage collections so far and the time they held its threads, from its /metrics.</summary>
internal sealed record CollectorFigures(long Collections, TimeSpan Paused)
{
    /// <summary>The figures of a /metrics text, or null when it has none.</summary>
    public static CollectorFigures? Parse(string metrics)
    {
        double? collections = null;
        double? paused = null;
        foreach (var line in metrics.Split('\n'))
        {
            collections ??= Value(line, "quillmoor_gc_collections_total ");
            paused ??= Value(line, "quillmoor_gc_pause_seconds_total ");
        }

        return collections is { } count && paused is { } seconds ? new CollectorFigures((long)count, TimeSpan.FromSeconds(seconds)) : null;
    }

    /// <summary>What happened between <paramref name="start"/> and these figures, as the progress line tells it.</summary>
    public string Since(CollectorFigures start) =>
        string.Create(CultureInfo.InvariantCulture, $", {Collections - start.Collections:N0} garbage collections holding its threads {(Paused - start.Paused).TotalMilliseconds:0} ms");

    private static double? Value(string line, string name) =>
        line.StartsWith(name, StringComparison.Ordinal) ? double.Parse(line[name.Length..], CultureInfo.InvariantCulture) : null;
}
