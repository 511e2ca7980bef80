/*
 * Turns a local provider's event file into entries that tests can compare, and fails the test on a
 * line whose four members are missing, extra or out of order, or whose time is not UTC.
 */
using System.Globalization;
using System.Text.Json;
using Platform.Storage;

namespace Quillmoor.Tests.Services;

/// <summary>Reads a local provider's event file: one JSON object per line.</summary>
internal static class Journal
{
    public static IReadOnlyList<Entry> Read(FileStore files, string fileName)
    {
        // A missing file reads as no events, so a caller can assert emptiness before anything was
        // written.
        if (!files.Exists(fileName))
        {
            return [];
        }

        var entries = new List<Entry>();
        foreach (var line in files.ReadText(fileName).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.Equal(["service", "name", "parameters", "utc"], root.EnumerateObject().Select(p => p.Name));
            // Clone detaches each value from the document, which is disposed at the end of this
            // pass while the entry lives on.
            var parameters = root.GetProperty("parameters").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
            // RoundtripKind keeps a trailing Z as UTC; a plain parse would convert to local time
            // and fail the next check.
            var utc = DateTime.Parse(root.GetProperty("utc").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, utc.Kind);
            entries.Add(new Entry(root.GetProperty("service").GetString()!, root.GetProperty("name").GetString()!, parameters, utc, line));
        }

        return entries;
    }

    internal sealed record Entry(string Service, string Name, IReadOnlyDictionary<string, JsonElement> Parameters, DateTime Utc, string Raw)
    {
        /// <summary>The parameters as "name=kind:value" texts, for exact comparisons.</summary>
        public IEnumerable<string> Shape => Parameters.Select(p => $"{p.Key}={p.Value.ValueKind}:{p.Value.GetRawText()}");
    }
}
