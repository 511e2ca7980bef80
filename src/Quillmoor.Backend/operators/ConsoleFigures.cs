namespace Quillmoor.Backend;

/// <summary>The overview's figures that the count tables do not keep: players seen lately and games per day.</summary>
public sealed class ConsoleFigures
{
    /// <summary>The longest span of days a chart reads.</summary>
    public const int MaxDays = 400;

    private readonly BackendCore core;

    internal ConsoleFigures(BackendCore core)
    {
        this.core = core;
    }

    /// <summary>Today (UTC) by the backend's clock.</summary>
    public DateOnly Today => EventDays.Date(EventDays.Of(core.Now));

    /// <summary>Players seen today, in the last 7 days and in the last 30 days (today included).</summary>
    public async Task<(long Today, long Week, long Month)> ActivePlayersAsync(CancellationToken cancellationToken = default)
    {
        var today = EventDays.Of(core.Now);
        var counts = await core.Store.PlayersSeenSinceAsync([today, today - 6, today - 29], cancellationToken).ConfigureAwait(false);
        return (counts[0], counts[1], counts[2]);
    }

    /// <summary>Games dealt and verified per day over the last <paramref name="days"/> days; a day without games is left out.</summary>
    public Task<IReadOnlyList<GamesOnDay>> GamesPerDayAsync(int days, CancellationToken cancellationToken = default) =>
        core.Store.GamesPerDayAsync(EventDays.Of(core.Now) - (Math.Clamp(days, 1, MaxDays) - 1), cancellationToken);
}
