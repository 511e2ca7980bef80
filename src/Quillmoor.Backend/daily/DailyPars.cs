using System.Collections.Concurrent;

namespace Quillmoor.Backend;

/// <summary>
/// The par of each day: the score the look-ahead bot makes on the day's seed under the day's
/// rules. It is played once per day on a worker thread and kept; a few recent days are kept,
/// since a par is the same whenever it is worked out. Only the recent days have one: a par is a
/// whole game's play, and a request for any old date must not make the server play one.
/// </summary>
internal sealed class DailyPars
{
    /// <summary>How many days back from today a par is worked out.</summary>
    public const int RecentDays = 31;

    private const int KeptDays = 64;

    private readonly ConcurrentDictionary<DateOnly, Lazy<Task<double>>> pars = new();

    public Task<double?> GetAsync(DateOnly day, DateOnly today, Func<double> play) =>
        day.DayNumber > today.DayNumber - RecentDays ? Played(day, play) : Task.FromResult<double?>(null);

    private async Task<double?> Played(DateOnly day, Func<double> play) => await GetAsync(day, play).ConfigureAwait(false);

    private Task<double> GetAsync(DateOnly day, Func<double> play)
    {
        if (pars.Count >= KeptDays && !pars.ContainsKey(day))
        {
            pars.Clear();
        }

        return pars.GetOrAdd(day, _ => new Lazy<Task<double>>(() => Task.Run(play))).Value;
    }
}
