using System.Globalization;

namespace Quillmoor.Backend;

/// <summary>
/// What a batch of new events adds to the counts, worked out from the events and what the store
/// kept of their players, so that no count is ever made by scanning the events. Each count goes
/// to everyone ("") and to the event's test group when it has one.
/// </summary>
public sealed class EventTallies
{
    /// <summary>The test group of the counts of every player.</summary>
    public const string Everyone = "";

    /// <summary>The days after the first on which a player coming back counts for retention.</summary>
    public static IReadOnlyList<int> RetentionDays { get; } = [1, 7, 30];

    // the highest block power, which "reach_max_level" reports
    private const int MaxLevel = 120;

    private readonly Dictionary<(int, string, string), long> eventCounts = [];
    private readonly Dictionary<(int, string), (long Active, long New)> dailyPlayers = [];
    private readonly Dictionary<(int, string, int), long> retention = [];
    private readonly Dictionary<(int, string), long> funnel = [];

    private EventTallies()
    {
    }

    /// <summary>The players whose kept state changed, to be written back.</summary>
    public List<PlayerSeen> ChangedPlayers { get; } = [];

    /// <summary>
    /// Tallies <paramref name="events"/> (none of them stored before) against the players' kept
    /// state; <paramref name="newPlayers"/> are those whose first events these are.
    /// </summary>
    public static EventTallies Of(IReadOnlyList<IncomingEvent> events, IReadOnlyDictionary<long, PlayerSeen> players, IReadOnlySet<long> newPlayers)
    {
        var tallies = new EventTallies();
        foreach (var e in events.Where(e => e.Counted))
        {
            foreach (var group in Groups(e.Group))
            {
                tallies.eventCounts[(e.Day, e.Name, group)] = tallies.eventCounts.GetValueOrDefault((e.Day, e.Name, group)) + 1;
            }
        }

        foreach (var own in events.GroupBy(e => e.PlayerId))
        {
            var seen = players[own.Key];
            var group = own.Last().Group;
            var state = seen;
            if (newPlayers.Contains(own.Key))
            {
                tallies.AddDaily(seen.FirstDay, group, active: 0, added: 1);
            }

            foreach (var day in own.Select(e => e.Day).Distinct().Order())
            {
                if (day > state.LastDay)
                {
                    tallies.AddDaily(day, group, active: 1, added: 0);
                    var after = day - state.FirstDay;
                    if (RetentionDays.Contains(after))
                    {
                        foreach (var g in Groups(group))
                        {
                            tallies.retention[(state.FirstDay, g, after)] = tallies.retention.GetValueOrDefault((state.FirstDay, g, after)) + 1;
                        }
                    }

                    state = state with { LastDay = day };
                }
            }

            var level = own.Max(e => LevelOf(e.Name));
            if (level > state.MaxLevel)
            {
                for (var l = state.MaxLevel + 1; l <= level; l++)
                {
                    foreach (var g in Groups(group))
                    {
                        tallies.funnel[(l, g)] = tallies.funnel.GetValueOrDefault((l, g)) + 1;
                    }
                }

                state = state with { MaxLevel = level };
            }

            if (state != seen || newPlayers.Contains(own.Key))
            {
                tallies.ChangedPlayers.Add(state);
            }
        }

        return tallies;
    }

    /// <summary>The block power a reach event reports ("reach_12_level" is 12, "reach_max_level" 120), or 0 for any other event.</summary>
    public static int LevelOf(string name)
    {
        const string Prefix = "reach_";
        const string Suffix = "_level";
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Suffix, StringComparison.Ordinal) || name.Length <= Prefix.Length + Suffix.Length)
        {
            return 0;
        }

        var middle = name[Prefix.Length..^Suffix.Length];
        if (middle == "max")
        {
            return MaxLevel;
        }

        return middle.Length <= 3 && middle[0] != '0' && int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level <= MaxLevel ? level : 0;
    }

    /// <summary>The rows to add to each count table, each table's in one order of keys, so that instances adding to the same rows lock them in the same order.</summary>
    public IEnumerable<(CountTable Table, IReadOnlyList<CountRow> Rows)> Rows()
    {
        yield return (CountTable.EventCounts, [.. eventCounts.OrderBy(c => c.Key.Item1).ThenBy(c => c.Key.Item2, StringComparer.Ordinal).ThenBy(c => c.Key.Item3, StringComparer.Ordinal).Select(c => new CountRow([c.Key.Item1, c.Key.Item2, c.Key.Item3], [c.Value]))]);
        yield return (CountTable.DailyPlayers, [.. dailyPlayers.OrderBy(c => c.Key.Item1).ThenBy(c => c.Key.Item2, StringComparer.Ordinal).Select(c => new CountRow([c.Key.Item1, c.Key.Item2], [c.Value.Active, c.Value.New]))]);
        yield return (CountTable.Retention, [.. retention.OrderBy(c => c.Key.Item1).ThenBy(c => c.Key.Item2, StringComparer.Ordinal).ThenBy(c => c.Key.Item3).Select(c => new CountRow([c.Key.Item1, c.Key.Item2, c.Key.Item3], [c.Value]))]);
        yield return (CountTable.LevelFunnel, [.. funnel.OrderBy(c => c.Key.Item1).ThenBy(c => c.Key.Item2, StringComparer.Ordinal).Select(c => new CountRow([c.Key.Item1, c.Key.Item2], [c.Value]))]);
    }

    private static IEnumerable<string> Groups(string group)
    {
        yield return Everyone;
        if (group.Length > 0)
        {
            yield return group;
        }
    }

    private void AddDaily(int day, string group, long active, long added)
    {
        foreach (var g in Groups(group))
        {
            var (a, n) = dailyPlayers.GetValueOrDefault((day, g));
            dailyPlayers[(day, g)] = (a + active, n + added);
        }
    }
}
