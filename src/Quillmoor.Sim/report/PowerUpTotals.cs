/*
 * Adds up each power-up's uses over the games of a run, in long totals that can pass the range of
 * an int, and turns a total into a rate per game.
 */
using Quillmoor.Play;
using Quillmoor.Sim.Run;

namespace Quillmoor.Sim.Report;

/// <summary>How often the power-ups were used over a run, in all and per game.</summary>
internal sealed record PowerUpTotals(long Hammers, long Swaps, long Returns, long Doubles, long Continues, int Games)
{
    public static PowerUpTotals Of(IReadOnlyList<GameResult> games)
    {
        long hammers = 0, swaps = 0, returns = 0, doubles = 0, continues = 0;
        foreach (var g in games)
        {
            hammers += g.Hammers;
            swaps += g.Swaps;
            returns += g.Returns;
            doubles += g.Doubles;
            continues += g.Continues;
        }

        return new PowerUpTotals(hammers, swaps, returns, doubles, continues, games.Count);
    }

    /// <summary>
    /// Expects one of this record's totals: 5 uses in 2 games give 2.5, and a run without games
    /// gives 0, not NaN.
    /// </summary>
    public double PerGame(long total) => Games == 0 ? 0 : (double)total / Games;
}
