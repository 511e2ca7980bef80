/*
 * Maps the wire records of Quillmoor.Contracts to the SDK's own result types, and outgoing updates
 * to request bodies. The methods share no state, so they can be called in any order. The public
 * ones that take a single record throw on null, while a missing list becomes an empty one. Seeds
 * arrive as text and are parsed here; a bad one becomes a BackendCallException, which
 * ConnectedBackendProvider passes to the caller's error callback with its code.
 */
using Wire = Quillmoor.Contracts;

namespace Platform.Sdk.Backend;

/// <summary>
/// The game server's answers turned into what the game's backend client hands on. The HTTP
/// client and the in-process one both read the server's records here, so a record that changes
/// changes both the same way.
/// </summary>
public static class BackendAnswers
{
    public static EntityKey Entity(Wire.SessionGrant grant)
    {
        ArgumentNullException.ThrowIfNull(grant);
        return new EntityKey(grant.Entity.Id, grant.Entity.Type);
    }

    /// <summary>
    /// A null list reads as no statistics, so the result is empty rather than null.
    /// </summary>
    public static IReadOnlyList<StatisticValue> Statistics(IEnumerable<Wire.StatisticValue>? kept) =>
        [.. (kept ?? []).Select(s => new StatisticValue(s.StatisticName, s.Value))];

    public static LeaderboardResult Leaderboard(Wire.LeaderboardPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        return new LeaderboardResult([.. (page.Leaderboard ?? []).Select(Row)]);
    }

    /// <summary>The statistics to send, as the server reads them.</summary>
    public static Wire.StatisticsBody Submit(IEnumerable<StatisticUpdate> statistics) =>
        new([.. statistics.Select(s => new Wire.StatisticItem(s.StatisticName, s.Value))]);

    public static DealtGameTicket Ticket(Wire.DealtGame dealt)
    {
        ArgumentNullException.ThrowIfNull(dealt);
        // NumberStyles.None accepts digits only: "42" gives 42, while "-1", "+1", " 42", a null or
        // anything above 18446744073709551615 fails. The invariant culture keeps the result
        // independent of the machine's settings.
        if (!ulong.TryParse(dealt.Seed, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seed))
        {
            throw new BackendCallException(Wire.BackendErrorCode.JsonParseError, "The dealt game's seed is not a whole number");
        }

        return new DealtGameTicket(dealt.GameId, seed, dealt.IssuedAt, dealt.ExpiresAt, dealt.Day, dealt.Practice ?? false);
    }

    public static DailyDayReport Day(Wire.DailyDay day)
    {
        ArgumentNullException.ThrowIfNull(day);
        // The seed follows the same digits-only rule as in Ticket, and a failure rejects the whole
        // day, not just its seed.
        if (!ulong.TryParse(day.Seed, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seed))
        {
            throw new BackendCallException(Wire.BackendErrorCode.JsonParseError, "The day's seed is not a whole number");
        }

        return new DailyDayReport(day.Day, day.StartsAt, day.EndsAt, seed, day.Allowance, day.Par, day.RankedPlayers, day.AttemptGameId, day.AttemptValue, day.AttemptPosition, day.AttemptOver);
    }

    public static GameProgressReport Progress(Wire.GameProgress progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        return new GameProgressReport(progress.GameId, progress.Inputs, progress.Score, progress.Level, progress.Drops, progress.Finished, progress.Ranked, progress.Practice ?? false);
    }

    /// <summary>The objects to write, as the server reads them.</summary>
    public static Wire.SetObjectsBody Write(IEnumerable<SetObject> objects) =>
        new([.. objects.Select(o => new Wire.ObjectItem(o.ObjectName, o.EscapedDataObject))]);

    /// <summary>
    /// A row without a profile keeps a null one. The account's platform is cast by number, so both
    /// enums must agree on their numbers; one that LoginIdentityProvider does not name passes
    /// through unnamed instead of throwing.
    /// </summary>
    private static PlayerLeaderboardEntry Row(Wire.LeaderboardEntry row) => new(
        row.Position,
        row.StatValue,
        row.DisplayName,
        row.PlayerId,
        row.Profile is { } p
            ? new PlayerProfileModel(p.DisplayName, p.AvatarUrl, [.. (p.LinkedAccounts ?? []).Select(a => new LinkedPlatformAccount((LoginIdentityProvider)(int)a.Platform, a.Username))])
            : null,
        row.GameId);
}
