namespace Quillmoor.Backend;

/// <summary>The players a seed makes: numbered names from the first free id, values drawn from the request's seed.</summary>
public static class SeedRows
{
    /// <summary>Seeded values spread over the scores real games reach (2^0 to 2^40).</summary>
    private const int MaxSeedValue = 40_000_000;

    public static IEnumerable<(long Id, string Username, int Value, long Sequence)> Make(SeedRequest request, long firstId, long firstSequence)
    {
        var random = new Random(request.RandomSeed);
        for (var k = 0; k < request.Count; k++)
        {
            var id = firstId + k;
            yield return (id, request.UsernamePrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture), random.Next(0, MaxSeedValue + 1), firstSequence + k);
        }
    }

    /// <summary>The value of a seeded player's verified game: its statistic and the request's headroom, at most the statistic's highest.</summary>
    public static int VerifiedValue(SeedRequest request, int value) =>
        (int)Math.Min(StatisticNames.MaxValue, (long)value + (request.VerifiedHeadroom ?? 0));

    /// <summary>The id of a seeded player's verified game: the shape of a dealt game's id, and never one a deal makes (those are random).</summary>
    public static string GameId(long playerId) => "seeded" + playerId.ToString("D16", System.Globalization.CultureInfo.InvariantCulture);
}
