using System.Globalization;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations;

/// <summary>One line of two configurations side by side: what it is about and its value in each (null where it is not set).</summary>
public sealed record CompareRow(string What, string? Left, string? Right)
{
    public bool Differs => Left != Right;

    /// <summary>Every common value, the experiment, and each test group's weight and own values, of either document.</summary>
    public static IReadOnlyList<CompareRow> Of(ConfigDocument left, ConfigDocument right)
    {
        var rows = new List<CompareRow>();
        foreach (var key in left.Values.Keys.Union(right.Values.Keys).Order(StringComparer.Ordinal))
        {
            rows.Add(new CompareRow(key, Value(left.Values, key), Value(right.Values, key)));
        }

        rows.Add(new CompareRow("experiment", left.Experiment, right.Experiment));
        foreach (var name in left.Groups.Select(g => g.Name).Union(right.Groups.Select(g => g.Name)))
        {
            var l = left.Groups.FirstOrDefault(g => g.Name == name);
            var r = right.Groups.FirstOrDefault(g => g.Name == name);
            rows.Add(new CompareRow($"group {name}: weight", l?.Weight.ToString(CultureInfo.InvariantCulture), r?.Weight.ToString(CultureInfo.InvariantCulture)));
            var keys = (l?.Values.Keys ?? []).Union(r?.Values.Keys ?? []).Order(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                rows.Add(new CompareRow($"group {name}: {key}", l is null ? null : Value(l.Values, key), r is null ? null : Value(r.Values, key)));
            }
        }

        return rows;
    }

    private static string? Value(IReadOnlyDictionary<string, System.Text.Json.JsonElement> values, string key) =>
        values.TryGetValue(key, out var value) ? MakersForms.Text(value) : null;
}
