using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations.Pages;

public sealed class EventsModel(GameBackend backend) : PageModel
{
    /// <summary>The most days one page shows, a column each.</summary>
    public const int MaxDays = 31;

    public const int DefaultDays = 14;

    /// <summary>The catalogue's events by name; the reach events are the funnel's, counted together in one row here.</summary>
    public static IReadOnlyList<string> Catalogue { get; } =
    [
        "start_new_game", "game_over", "advantage_applied", "hammer_applied", "hammer_on_out_of_moves", "blocks_swap_applied",
        "return_block_applied", "double_applied", ReachRow, "reach_max_level", "on_finish_ad_to_continue_game",
        "on_finish_ad_to_get_x3_diamonds", "on_finish_ad_to_get_free_diamonds", "show_leaderboard", "show_interstitial_on_game_over",
        "show_interstitial_in_game_process", "show_interstitial_on_resume_app", "undefined",
    ];

    public const string ReachRow = "reach_N_level";

    [BindProperty(SupportsGet = true)]
    public DateOnly? From { get; set; }

    [BindProperty(SupportsGet = true)]
    public DateOnly? To { get; set; }

    public IReadOnlyList<DateOnly> Days { get; private set; } = [];

    /// <summary>Events of each catalogue row on each day of <see cref="Days"/>.</summary>
    public Dictionary<string, long[]> Counts { get; } = new(StringComparer.Ordinal);

    public long[] Others { get; private set; } = [];

    public IReadOnlyList<RetentionRow> Retention { get; private set; } = [];

    public IReadOnlyList<FunnelStep> Funnel { get; private set; } = [];

    public string? RangeError { get; private set; }

    public DateOnly Today { get; } = DateOnly.FromDateTime(DateTime.UtcNow);

    public async Task OnGetAsync()
    {
        var to = To ?? Today;
        var from = From ?? to.AddDays(1 - DefaultDays);
        if (to < from || to.DayNumber - from.DayNumber >= MaxDays)
        {
            RangeError = $"Ask for 1 to {MaxDays} days, the last not before the first; the last {DefaultDays} days are shown.";
            to = Today;
            from = to.AddDays(1 - DefaultDays);
        }

        (From, To) = (from, to);
        Days = [.. Enumerable.Range(0, to.DayNumber - from.DayNumber + 1).Select(from.AddDays)];
        foreach (var name in Catalogue)
        {
            Counts[name] = new long[Days.Count];
        }

        Others = new long[Days.Count];
        var cancel = HttpContext.RequestAborted;
        foreach (var row in await backend.Stats.EventsPerDayAsync(from, to, cancellationToken: cancel))
        {
            var column = row.Day.DayNumber - from.DayNumber;
            var name = row.Name != "reach_max_level" && EventTallies.LevelOf(row.Name) > 0 ? ReachRow : row.Name;
            (Counts.TryGetValue(name, out var counts) ? counts : Others)[column] += row.Events;
        }

        Retention = await backend.Stats.RetentionAsync(from, to, cancellationToken: cancel);
        Funnel = await backend.Stats.LevelFunnelAsync(cancellationToken: cancel);
    }

    /// <summary>The funnel chart's picture.</summary>
    public async Task<IActionResult> OnGetFunnelAsync()
    {
        var steps = await backend.Stats.LevelFunnelAsync(cancellationToken: HttpContext.RequestAborted);
        return File(FunnelChart.Png(steps, null), "image/png");
    }
}
