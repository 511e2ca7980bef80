using System.Globalization;

namespace ServerLoad;

/// <summary>
/// The seeded players and their values, computed rather than stored, so the seeding, the server
/// scenarios and the Redis floor agree on them without reading anything back.
/// </summary>
internal static class SeedScores
{
    // encoded high scores from 2^1 to 2^30: the band real games reach, wide enough for few ties
    private const long Lowest = 1_000_000;
    private const long Span = 29_000_000;
    private const long Highest = 1_000_000_000;

    /// <summary>The user name of seeded player <paramref name="player"/>, shaped like the game's guests.</summary>
    public static string PlayerName(int player) => "Guest" + (1_000_000_000L + player).ToString(CultureInfo.InvariantCulture);

    /// <summary>The seeded value of the leaderboard statistic for a player.</summary>
    public static long Of(int player)
    {
        // a fixed mix of the index, so the values look random but every run seeds the same board
        var mixed = (ulong)player * 0x9E3779B97F4A7C15UL;
        mixed ^= mixed >> 29;
        mixed *= 0xBF58476D1CE4E5B9UL;
        mixed ^= mixed >> 32;
        return Lowest + (long)(mixed % Span);
    }

    /// <summary>
    /// The value to submit next for a player whose best is <paramref name="best"/>: an improvement
    /// (noted as the new best) for the improving share, otherwise a value at or under the best.
    /// </summary>
    public static long NextSubmit(ref long best, Random random)
    {
        if (random.NextDouble() < Scenario.ImprovingShare && best < Highest)
        {
            var raised = Math.Min(Highest, best + random.Next(1, 10_000));
            Volatile.Write(ref best, raised);
            return raised;
        }

        return random.NextInt64(0, best + 1);
    }
}
