/*
 * Computes activity figures from players_seen and games, both working in whole day numbers: one
 * counts players by their last day seen, the other groups games by the day they were issued.
 */
namespace Quillmoor.Backend;

/// <summary>The console's overview figures.</summary>
public abstract partial class SqlStore
{
    private const long MillisecondsPerDay = 86_400_000;

    /// <summary>
    /// Counts come back in the order of the days given, one query per day. They overlap: a player
    /// last seen on day 12 counts for both 10 and 12.
    /// </summary>
    public Task<IReadOnlyList<long>> PlayersSeenSinceAsync(IReadOnlyList<int> days, CancellationToken cancellationToken) =>
        ReadAsync<IReadOnlyList<long>>(
            async connection =>
            {
                var counts = new List<long>(days.Count);
                foreach (var day in days)
                {
                    counts.Add(Convert.ToInt64(await ScalarAsync(connection, null, "SELECT COUNT(*) FROM players_seen WHERE last_day >= @d", [("d", day)], cancellationToken).ConfigureAwait(false)));
                }

                return counts;
            },
            cancellationToken);

    /// <summary>
    /// Integer division turns milliseconds into a day number: 172,800,000 gives 2. Days without
    /// games yield no entry, so callers must fill gaps. The last figure counts games that have
    /// input and were not refused.
    /// </summary>
    public Task<IReadOnlyList<GamesOnDay>> GamesPerDayAsync(int fromDay, CancellationToken cancellationToken) =>
        ReadAsync(
            connection => QueryAsync<IReadOnlyList<GamesOnDay>>(
                connection,
                null,
                """
                SELECT issued_at / @ms, COUNT(*), SUM(CASE WHEN input_count > 0 AND refused = 0 THEN 1 ELSE 0 END)
                FROM games WHERE issued_at >= @from GROUP BY issued_at / @ms ORDER BY issued_at / @ms
                """,
                [("ms", MillisecondsPerDay), ("from", fromDay * MillisecondsPerDay)],
                async reader =>
                {
                    var days = new List<GamesOnDay>();
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                    {
                        // Convert accepts whichever numeric type the provider returns for the
                        // aggregates, where GetInt64 might fail.
                        days.Add(new GamesOnDay(EventDays.Date((int)Convert.ToInt64(reader.GetValue(0))), Convert.ToInt64(reader.GetValue(1)), Convert.ToInt64(reader.GetValue(2))));
                    }

                    return days;
                },
                cancellationToken),
            cancellationToken);
}
