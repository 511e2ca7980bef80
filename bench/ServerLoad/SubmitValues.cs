namespace ServerLoad;

/// <summary>The values the submit scenarios send, as the game sends them: mostly the running score of a game, now and then a new best.</summary>
internal static class SubmitValues
{
    /// <summary>The largest value the leaderboard statistic takes.</summary>
    public const long Highest = 1_000_000_000;

    /// <summary>Whether submit <paramref name="n"/> is one of the improving ones: exactly three in every ten.</summary>
    public static bool Improves(long n) => n % 10 < Scenario.ImprovingTenths;

    /// <summary>
    /// The value of submit <paramref name="n"/> for a player whose best is <paramref name="best"/>:
    /// above it (and noted as the new best) for an improving submit, otherwise at or under it.
    /// </summary>
    public static long Next(long n, ref long best, Random random)
    {
        var current = Volatile.Read(ref best);
        if (Improves(n) && current < Highest)
        {
            var raised = Math.Min(Highest, current + random.Next(1, 10_000));
            Volatile.Write(ref best, raised);
            return raised;
        }

        return random.NextInt64(0, current + 1);
    }
}
