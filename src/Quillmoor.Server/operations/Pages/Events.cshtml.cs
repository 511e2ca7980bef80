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

    /// <summary>The test group whose counts are shown, or none for every player.</summary>
    [BindProperty(SupportsGet = true)]
    public string? Group { get; set; }

    /// <summary>The published configuration's test groups, to choose from.</summary>
    public IReadOnlyList<string> Groups { get; private set; } = [];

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
        var cancel = HttpContext.RequestAborted;
        var published = await backend.Config.PublishedVersionAsync(cancel);
        Groups = published == 0 ? [] : [.. (await backend.Config.GetVersionAsync(published, cancel)).Document.Groups.Select(g => g.Name)];
        var group = AskedGroup();
        Days = [.. Enumerable.Range(0, to.DayNumber - from.DayNumber + 1).Select(from.AddDays)];
        foreach (var name in Catalogue)
        {
            Counts[name] = new long[Days.Count];
        }

        Others = new long[Days.Count];
        foreach (var row in await backend.Stats.EventsPerDayAsync(from, to, group, cancel))
        {
            var column = row.Day.DayNumber - from.DayNumber;
            var name = row.Name != "reach_max_level" && EventTallies.LevelOf(row.Name) > 0 ? ReachRow : row.Name;
            (Counts.TryGetValue(name, out var counts) ? counts : Others)[column] += row.Events;
        }

        Retention = await backend.Stats.RetentionAsync(from, to, group, cancel);
        Funnel = await backend.Stats.LevelFunnelAsync(group, cancel);
    }

    /// <summary>The funnel chart's picture.</summary>
    public async Task<IActionResult> OnGetFunnelAsync()
    {
        var group = AskedGroup();
        var steps = await backend.Stats.LevelFunnelAsync(group, HttpContext.RequestAborted);
        return File(FunnelChart.Png(steps, group), "image/png");
    }

    /// <summary>The group asked for when it is a group's name at all (a group ended since still has its counts), else none.</summary>
    private string? AskedGroup() =>
        Group is { Length: > 0 and <= ConfigDocument.MaxNameLength } name && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? name : null;
}
