namespace Quillmoor.Backend;

/// <summary>
/// A table of counts that events add to: its key columns (with their PostgreSQL types, for the
/// arrays a batch is sent in) and the columns that are added to.
/// </summary>
public sealed record CountTable(string Name, IReadOnlyList<(string Column, string Type)> Keys, IReadOnlyList<string> Counts)
{
    public static CountTable EventCounts { get; } = new("event_counts", [("day", "integer"), ("name", "text"), ("test_group", "text")], ["events"]);

    public static CountTable DailyPlayers { get; } = new("daily_players", [("day", "integer"), ("test_group", "text")], ["active", "new_players"]);

    public static CountTable Retention { get; } = new("retention", [("first_day", "integer"), ("test_group", "text"), ("after_days", "integer")], ["players"]);

    public static CountTable LevelFunnel { get; } = new("level_funnel", [("level", "integer"), ("test_group", "text")], ["players"]);
}
