/*
 * Condenses the results of finished games into one record: Of sends each figure through
 * Distribution, counts the games by highest power and leaves the power-up sums to PowerUpTotals,
 * while bot, seed, threads and seconds are taken as given.
 */
using Quillmoor.Play;
using Quillmoor.Sim.Run;

namespace Quillmoor.Sim.Report;

/// <summary>The figures of a whole run, in game order; what the table, the JSON and the plots show.</summary>
internal sealed record RunSummary(
    string Bot,
    long Seed,
    int Games,
    int Threads,
    double Seconds,
    Distribution Score,
    Distribution HighestPower,
    Distribution Drops,
    Distribution Eliminations,
    Distribution DiamondsEarned,
    Distribution DiamondsSpent,
    PowerUpTotals PowerUps,
    IReadOnlyDictionary<int, int> GamesByHighestPower,
    int CappedGames)
{
    /// <summary>
    /// Zero seconds give 0 instead of infinity or NaN.
    /// </summary>
    public double GamesPerSecond => Seconds > 0 ? Games / Seconds : 0;

    public static RunSummary Of(string bot, long seed, int threads, double seconds, IReadOnlyList<GameResult> games)
    {
        ArgumentNullException.ThrowIfNull(games);
        Distribution Figure(Func<GameResult, double> pick) => Distribution.Of(games.Select(pick).ToArray());
        // Sorted, so the keys come out in ascending order; a power that was no game's highest has
        // no entry. Highest powers 9, 11 and 9 give 9 → 2 and 11 → 1.
        var byPower = new SortedDictionary<int, int>();
        foreach (var game in games)
        {
            byPower[game.HighestPower] = byPower.GetValueOrDefault(game.HighestPower) + 1;
        }

        return new RunSummary(
            bot,
            seed,
            games.Count,
            threads,
            seconds,
            Figure(g => g.Score),
            Figure(g => g.HighestPower),
            Figure(g => g.Drops),
            Figure(g => g.Eliminations),
            Figure(g => g.DiamondsEarned),
            Figure(g => g.DiamondsSpent),
            PowerUpTotals.Of(games),
            byPower,
            games.Count(g => g.Capped));
    }
}
