using System.Collections.Concurrent;

namespace Quillmoor.Backend;

/// <summary>
/// The par of each day: the score the look-ahead bot makes on the day's seed under the day's
/// rules. It is played once per day on a worker thread and kept; a few recent days are kept,
/// since a par is the same whenever it is worked out.
/// </summary>
internal sealed class DailyPars
{
    private const int KeptDays = 64;

    private readonly ConcurrentDictionary<DateOnly, Lazy<Task<double>>> pars = new();

    public Task<double> GetAsync(DateOnly day, Func<double> play)
    {
        if (pars.Count >= KeptDays && !pars.ContainsKey(day))
        {
            pars.Clear();
        }

        return pars.GetOrAdd(day, _ => new Lazy<Task<double>>(() => Task.Run(play))).Value;
    }
}
