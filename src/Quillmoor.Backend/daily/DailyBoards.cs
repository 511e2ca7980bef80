using System.Globalization;

using Quillmoor.Play;

namespace Quillmoor.Backend;

/// <summary>
/// The boards of the day's game, one per UTC day: each player's ranked attempt by its verified
/// value, the first to reach a value first. Today's starts empty at 00:00 UTC; past days are kept
/// and can be read; a day that has not begun has nothing to show, not even its seed.
/// </summary>
public sealed class DailyBoards
{
    /// <summary>The word that names the current UTC day in place of its date.</summary>
    public const string Today = DailyChallenge.Today;

    private readonly BackendCore core;
    private readonly Leaderboards leaderboards;

    internal DailyBoards(BackendCore core, Leaderboards leaderboards)
    {
        this.core = core;
        this.leaderboards = leaderboards;
    }

    /// <summary>
    /// The day (yyyy-MM-dd or <see cref="Today"/>): its times, seed, allowance, par and ranked
    /// players, and the player's own attempt of it.
    /// </summary>
    public async Task<DailyDay> GetDayAsync(string playerId, string day, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        var date = ParseDay(day);
        var seed = core.DailySeed(date);
        var total = (await core.Store.DailyRangeAsync(date.DayNumber, 0, 1, cancellationToken).ConfigureAwait(false)).Total;
        var own = await core.Store.DailyStandingAsync(date.DayNumber, player, cancellationToken).ConfigureAwait(false);
        var balance = core.Balance;
        var par = await core.Pars.GetAsync(date, DailyChallenge.DayOf(core.Now), () => DailyPar.Score(balance, seed)).WaitAsync(cancellationToken).ConfigureAwait(false);
        return new DailyDay(
            DailyChallenge.Format(date),
            DailyChallenge.StartOf(date),
            DailyChallenge.EndOf(date),
            seed.ToString(CultureInfo.InvariantCulture),
            DailyChallenge.Allowance,
            par,
            total,
            own?.GameId,
            own is { Value: > 0 } ? own.Value : null,
            own?.Rank is { } rank ? (int)rank : null,
            own?.Over ?? false);
    }

    /// <summary>Rows of the day's board in rank order from a 0-based start position.</summary>
    public async Task<LeaderboardPage> GetBoardAsync(string playerId, string day, int startPosition, int maxResultsCount, ProfileConstraints? constraints = null, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        var date = ParseDay(day);
        var count = Leaderboards.ResultsCount(maxResultsCount);
        if (startPosition < 0)
        {
            throw BackendException.InvalidParams("The start position must be 0 or more.");
        }

        var window = await core.Store.DailyRangeAsync(date.DayNumber, startPosition, count, cancellationToken).ConfigureAwait(false);
        return await PageAsync(player, date, window.Rows, startPosition, window.Total, [], constraints, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// The rows around the player's own on the day's board; a player without a value of the day
    /// gets its own row with value 0 after every ranked one, as on the all-time board.
    /// </summary>
    public async Task<LeaderboardPage> GetAroundPlayerAsync(string playerId, string day, int maxResultsCount, ProfileConstraints? constraints = null, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        var date = ParseDay(day);
        var count = Leaderboards.ResultsCount(maxResultsCount);
        var own = await core.Store.DailyStandingAsync(date.DayNumber, player, cancellationToken).ConfigureAwait(false);
        if (own?.Rank is { } rank)
        {
            var start = Math.Max(0, rank - ((count - 1) / 2));
            var window = await core.Store.DailyRangeAsync(date.DayNumber, start, count, cancellationToken).ConfigureAwait(false);

            // near the end of the board the window reaches back so that it stays full
            if (window.Rows.Count < count && start > 0)
            {
                start = Math.Max(0, window.Total - count);
                window = await core.Store.DailyRangeAsync(date.DayNumber, start, count, cancellationToken).ConfigureAwait(false);
            }

            return await PageAsync(player, date, window.Rows, start, window.Total, [], constraints, cancellationToken).ConfigureAwait(false);
        }

        var total = (await core.Store.DailyRangeAsync(date.DayNumber, 0, 1, cancellationToken).ConfigureAwait(false)).Total;
        var before = Math.Max(0, total - (count - 1));
        var last = count > 1 ? await core.Store.DailyRangeAsync(date.DayNumber, before, count - 1, cancellationToken).ConfigureAwait(false) : new DailyRows([], total);
        return await PageAsync(player, date, last.Rows, before, total, [new RankedRow(total, player, 0)], constraints, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Whether the day's board is closed: its day, and the grace for batches sent before its end, are over.</summary>
    internal static bool IsClosed(BackendCore core, DateOnly day) => core.Now >= DailyChallenge.EndOf(day) + core.Options.DailyGrace;

    /// <summary>A date of a day that has begun, or <see cref="Today"/>; any other text is refused.</summary>
    private DateOnly ParseDay(string? text)
    {
        var today = DailyChallenge.DayOf(core.Now);
        if (text == Today)
        {
            return today;
        }

        if (!DailyChallenge.TryParse(text, out var day))
        {
            throw BackendException.InvalidParams($"'{Shown(text)}' is not a day: write it as yyyy-MM-dd (UTC), or '{Today}'.");
        }

        return day <= today
            ? day
            : throw BackendException.InvalidParams($"The day {DailyChallenge.Format(day)} has not begun: it begins at {DailyChallenge.StartOf(day):yyyy-MM-dd HH:mm} UTC.");
    }

    private static string Shown(string? text) => text is null ? string.Empty : text.Length <= 20 ? text : text[..20] + "…";

    /// <summary>
    /// The rows with their profiles; a row links to its game only where the player may watch it:
    /// their own, or any once the day's board is closed or the player's own attempt is over.
    /// </summary>
    private async Task<LeaderboardPage> PageAsync(long player, DateOnly day, IReadOnlyList<DailyRow> rows, long start, long total, IReadOnlyList<RankedRow> after, ProfileConstraints? constraints, CancellationToken cancellationToken)
    {
        var open = IsClosed(core, day) || await core.Store.DailyStandingAsync(day.DayNumber, player, cancellationToken).ConfigureAwait(false) is { Over: true };
        var ranked = new List<RankedRow>(rows.Count + after.Count);
        var games = new Dictionary<long, string>(rows.Count);
        for (var k = 0; k < rows.Count; k++)
        {
            ranked.Add(new RankedRow(start + k, rows[k].PlayerId, rows[k].Value));
            if (open || rows[k].PlayerId == player)
            {
                games[rows[k].PlayerId] = rows[k].GameId;
            }
        }

        ranked.AddRange(after);
        return await leaderboards.PageAsync(ranked, total, constraints, games, cancellationToken).ConfigureAwait(false);
    }
}
