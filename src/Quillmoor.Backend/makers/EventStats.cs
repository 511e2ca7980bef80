namespace Quillmoor.Backend;

/// <summary>
/// The counts the events keep, read for everyone or for one test group over a range of days
/// (at most <see cref="MaxDays"/>); every read is of counts already made, never of the events.
/// </summary>
public sealed class EventStats
{
    public const int MaxDays = 400;

    // the catalogue's events that tell an interstitial shown and a rewarded video finished, by placement
    private static readonly Dictionary<string, (string Placement, bool Video)> AdEvents = new(StringComparer.Ordinal)
    {
        ["show_interstitial_on_game_over"] = ("GAME_OVER", false),
        ["show_interstitial_in_game_process"] = ("PERIODICALLY_IN_GAME_PROCESS", false),
        ["show_interstitial_on_resume_app"] = ("ON_RESUME", false),
        ["undefined"] = ("undefined", false),
        ["on_finish_ad_to_continue_game"] = ("continue_game", true),
        ["on_finish_ad_to_get_x3_diamonds"] = ("x3_diamonds", true),
        ["on_finish_ad_to_get_free_diamonds"] = ("free_diamonds", true),
    };

    private readonly BackendCore core;

    internal EventStats(BackendCore core)
    {
        this.core = core;
    }

    /// <summary>Events per name per day, by day and then name.</summary>
    public async Task<IReadOnlyList<EventsOnDay>> EventsPerDayAsync(DateOnly from, DateOnly to, string? group = null, CancellationToken cancellationToken = default)
    {
        var rows = await ReadAsync(CountTable.EventCounts, from, to, group, cancellationToken).ConfigureAwait(false);
        return [.. rows.Select(r => new EventsOnDay(EventDays.Date((int)r.Key[0]), (string)r.Key[1], r.Adds[0]))];
    }

    /// <summary>Players active and new per day; a day without events is left out.</summary>
    public async Task<IReadOnlyList<PlayersOnDay>> PlayersPerDayAsync(DateOnly from, DateOnly to, string? group = null, CancellationToken cancellationToken = default)
    {
        var rows = await ReadAsync(CountTable.DailyPlayers, from, to, group, cancellationToken).ConfigureAwait(false);
        return [.. rows.Select(r => new PlayersOnDay(EventDays.Date((int)r.Key[0]), r.Adds[0], r.Adds[1]))];
    }

    /// <summary>Retention by first day: the new players of each day and how many came back after 1, 7 and 30 days.</summary>
    public async Task<IReadOnlyList<RetentionRow>> RetentionAsync(DateOnly from, DateOnly to, string? group = null, CancellationToken cancellationToken = default)
    {
        var players = await ReadAsync(CountTable.DailyPlayers, from, to, group, cancellationToken).ConfigureAwait(false);
        var back = (await ReadAsync(CountTable.Retention, from, to, group, cancellationToken).ConfigureAwait(false))
            .ToDictionary(r => ((int)r.Key[0], (int)r.Key[2]), r => r.Adds[0]);
        return [.. players.Where(p => p.Adds[1] > 0).Select(p =>
        {
            var day = (int)p.Key[0];
            return new RetentionRow(EventDays.Date(day), p.Adds[1], back.GetValueOrDefault((day, 1)), back.GetValueOrDefault((day, 7)), back.GetValueOrDefault((day, 30)));
        })];
    }

    /// <summary>The funnel of block powers: how many players reached each power or a higher one.</summary>
    public async Task<IReadOnlyList<FunnelStep>> LevelFunnelAsync(string? group = null, CancellationToken cancellationToken = default)
    {
        var rows = await core.Store.ReadCountsAsync(CountTable.LevelFunnel, 0, int.MaxValue, group ?? EventTallies.Everyone, cancellationToken).ConfigureAwait(false);
        return [.. rows.Select(r => new FunnelStep((int)r.Key[0], r.Adds[0]))];
    }

    /// <summary>Interstitials shown and rewarded videos finished per placement over the days, every placement of the game listed.</summary>
    public async Task<IReadOnlyList<AdPlacement>> AdsPerPlacementAsync(DateOnly from, DateOnly to, string? group = null, CancellationToken cancellationToken = default)
    {
        var totals = AdEvents.Values.Select(a => a.Placement).Distinct().ToDictionary(p => p, _ => (Shown: 0L, Finished: 0L), StringComparer.Ordinal);
        foreach (var row in await ReadAsync(CountTable.EventCounts, from, to, group, cancellationToken).ConfigureAwait(false))
        {
            if (AdEvents.TryGetValue((string)row.Key[1], out var ad))
            {
                var (shown, finished) = totals[ad.Placement];
                totals[ad.Placement] = ad.Video ? (shown, finished + row.Adds[0]) : (shown + row.Adds[0], finished);
            }
        }

        return [.. totals.Select(t => new AdPlacement(t.Key, t.Value.Shown, t.Value.Finished))];
    }

    private Task<IReadOnlyList<CountRow>> ReadAsync(CountTable table, DateOnly from, DateOnly to, string? group, CancellationToken cancellationToken)
    {
        if (to < from || to.DayNumber - from.DayNumber >= MaxDays)
        {
            throw BackendException.InvalidField("to", $"Ask for 1 to {MaxDays} days, the last not before the first");
        }

        return core.Store.ReadCountsAsync(table, EventDays.Of(from), EventDays.Of(to), group ?? EventTallies.Everyone, cancellationToken);
    }
}
