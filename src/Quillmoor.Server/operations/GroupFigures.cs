using Quillmoor.Backend;

namespace Quillmoor.Server.Operations;

/// <summary>
/// A test group's figures over some days, from the counts the events keep: day-1 and day-7
/// retention of the players who started in the days, games ended and rewarded videos finished
/// per active player a day. The counts keep players per day, not distinct players over many
/// days, so "per player" is per player-day.
/// </summary>
public sealed record GroupFigures(string Group, long NewPlayers, double? Day1, double? Day7, long PlayerDays, long GamesEnded, long VideosFinished)
{
    /// <summary>The catalogue's event of a game that ended.</summary>
    public const string GameEnded = "game_over";

    public double? GamesPerPlayerDay => PlayerDays == 0 ? null : GamesEnded / (double)PlayerDays;

    public double? VideosPerPlayerDay => PlayerDays == 0 ? null : VideosFinished / (double)PlayerDays;

    /// <summary>Reads the figures of one group (<see cref="EventTallies.Everyone"/> for all players) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static async Task<GroupFigures> ReadAsync(EventStats stats, string group, DateOnly from, DateOnly to, CancellationToken cancellationToken)
    {
        var asked = group.Length == 0 ? null : group;
        var retention = await stats.RetentionAsync(from, to, asked, cancellationToken).ConfigureAwait(false);
        var days = await stats.PlayersPerDayAsync(from, to, asked, cancellationToken).ConfigureAwait(false);
        var events = await stats.EventsPerDayAsync(from, to, asked, cancellationToken).ConfigureAwait(false);
        var ads = await stats.AdsPerPlacementAsync(from, to, asked, cancellationToken).ConfigureAwait(false);
        return new GroupFigures(
            group,
            retention.Sum(r => r.Players),
            Share(retention, to, 1, r => r.Day1),
            Share(retention, to, 7, r => r.Day7),
            days.Sum(d => d.Active),
            events.Where(e => e.Name == GameEnded).Sum(e => e.Events),
            ads.Sum(a => a.VideosFinished));
    }

    /// <summary>Of the players whose day to come back has come by <paramref name="today"/>, the share that came back; null when none has had the chance.</summary>
    private static double? Share(IReadOnlyList<RetentionRow> rows, DateOnly today, int after, Func<RetentionRow, long> back)
    {
        var due = rows.Where(r => r.FirstDay.AddDays(after) <= today).ToList();
        var players = due.Sum(r => r.Players);
        return players == 0 ? null : due.Sum(back) / (double)players;
    }
}
