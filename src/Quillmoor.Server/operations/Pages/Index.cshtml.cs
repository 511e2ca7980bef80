/*
 * Gathers the figures of the console's overview and serves its two charts as PNG requests of their
 * own. OnGetAsync fills the properties one await after another; OnGetChartAsync queries afresh for
 * the chart asked for and leaves those properties alone. Both take their days from From and To,
 * which are worked out from the backend's Today at each read.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations.Pages;

public sealed class IndexModel(GameBackend backend, EventRate eventRate) : PageModel
{
    /// <summary>The days the charts show, today included.</summary>
    public const int ChartDays = 90;

    /// <summary>The days the ads' figures add up, today included.</summary>
    public const int AdDays = 30;

    public BackendCounters Counters { get; private set; } = new(0, 0, 0, 0);

    public HealthReport Health { get; private set; } = new(false, string.Empty, TimeSpan.Zero, null);

    public (long Today, long Week, long Month) Active { get; private set; }

    public double? EventsPerSecond { get; private set; }

    public IReadOnlyList<PlayersOnDay> Players { get; private set; } = [];

    public IReadOnlyList<GamesOnDay> Games { get; private set; } = [];

    public IReadOnlyList<AdPlacement> Ads { get; private set; } = [];

    /// <summary>
    /// Both ends count, hence the 1: with To on 31 March of a common year, 89 days back gives 1
    /// January, 90 days in all.
    /// </summary>
    public DateOnly From => To.AddDays(1 - ChartDays);

    public DateOnly To => backend.Figures.Today;

    public async Task OnGetAsync()
    {
        var cancel = HttpContext.RequestAborted;
        Counters = await backend.GetCountersAsync(cancel);
        Health = await backend.CheckHealthAsync(cancel);
        Active = await backend.Figures.ActivePlayersAsync(cancel);
        EventsPerSecond = eventRate.PerSecond();
        Players = await backend.Stats.PlayersPerDayAsync(From, To, cancellationToken: cancel);
        Games = await backend.Figures.GamesPerDayAsync(ChartDays, cancel);
        // The ads use a shorter span than the charts, from 29 days before To up to To itself.
        Ads = await backend.Stats.AdsPerPlacementAsync(To.AddDays(1 - AdDays), To, cancellationToken: cancel);
    }

    /// <summary>A chart of the overview as PNG: "players" or "games" over the last 90 days.</summary>
    public async Task<IActionResult> OnGetChartAsync(string? chart)
    {
        var cancel = HttpContext.RequestAborted;
        // Names match exactly, so "Players" or a missing name gets a 404 without a query.
        return chart switch
        {
            "players" => File(OverviewCharts.Players(await backend.Stats.PlayersPerDayAsync(From, To, cancellationToken: cancel), From, To), "image/png"),
            "games" => File(OverviewCharts.Games(await backend.Figures.GamesPerDayAsync(ChartDays, cancel), From, To), "image/png"),
            _ => NotFound(),
        };
    }
}
