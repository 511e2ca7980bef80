namespace Quillmoor.Backend;

/// <summary>Statistics of players and the leaderboards ranked by them.</summary>
public sealed class Leaderboards
{
    private const int MaxUpdatesPerCall = 16;

    private readonly BackendCore core;

    internal Leaderboards(BackendCore core)
    {
        this.core = core;
    }

    /// <summary>
    /// Submits values; each statistic keeps the player's best, and an equal value keeps the
    /// moment it was first reached. Answers the values kept after the submit, durable before
    /// this returns. A value that improves nothing is answered from the index alone.
    /// </summary>
    public async Task<IReadOnlyList<StatisticValue>> UpdateStatisticsAsync(string playerId, IReadOnlyList<StatisticUpdate> updates, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        ArgumentNullException.ThrowIfNull(updates);
        if (updates.Count is 0 or > MaxUpdatesPerCall)
        {
            throw BackendException.InvalidParams($"Send 1 to {MaxUpdatesPerCall} statistic updates.");
        }

        foreach (var update in updates)
        {
            InputRules.Statistic(update?.StatisticName);
            InputRules.StatisticValue(update!.Value);
        }

        // what improves nothing is answered from the index; the rest commit together, in one transaction
        // each statistic answers the value it keeps once the whole call is in
        var kept = new Dictionary<string, int>(StringComparer.Ordinal);
        var above = new List<StatisticUpdate>(updates.Count);
        foreach (var update in updates)
        {
            var indexed = await core.Index.GetAsync(update.StatisticName, player, cancellationToken).ConfigureAwait(false);
            if (indexed is { } current && update.Value <= current.Value)
            {
                core.CountSubmit(improved: false);
                Keep(kept, update.StatisticName, current.Value);
            }
            else
            {
                above.Add(update);
            }
        }

        if (above.Count > 0)
        {
            // a value above the board's must be one a verified game of the player reached; the
            // batch checks that as it writes, for the call's highest value so that none of the
            // call is kept when any is refused, and the submits keep the order they came in
            var highest = above.MaxBy(update => update.Value)!;
            var provenUpTo = highest.Value;
            var writes = above.Select(update => new SubmitWrite(player, update.StatisticName, update.Value, provenUpTo)).ToList();
            var outcomes = await core.Batcher.SubmitAsync(writes).ConfigureAwait(false);
            if (outcomes.FirstOrDefault(outcome => outcome.Unproven) is { Unproven: true } refused)
            {
                throw new BackendException(
                    BackendErrorCode.ScoreNotVerified,
                    $"{highest.StatisticName} {provenUpTo} is above the best a verified game of yours reached ({refused.Value}); ranked scores come from dealt games' inputs.");
            }

            if (!outcomes[0].PlayerFound)
            {
                throw new BackendException(BackendErrorCode.AccountNotFound, "No player has that id.");
            }

            // ranked by now: the batch applies what it kept to the index once committed
            for (var w = 0; w < writes.Count; w++)
            {
                core.CountSubmit(outcomes[w].Improved);
                Keep(kept, writes[w].Statistic, outcomes[w].Value);
            }
        }

        return [.. updates.Select(update => new StatisticValue(update.StatisticName, kept[update.StatisticName]))];
    }

    /// <summary>Every statistic the player has a value of.</summary>
    public Task<IReadOnlyList<StatisticValue>> GetStatisticsAsync(string playerId, CancellationToken cancellationToken = default) =>
        core.Store.GetStatisticsAsync(PlayerIds.Parse(playerId), cancellationToken);

    public async Task<LeaderboardPage> GetLeaderboardAsync(LeaderboardRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        var statistic = InputRules.Statistic(request.StatisticName);
        var count = ResultsCount(request.MaxResultsCount);
        if (request.StartPosition < 0)
        {
            throw BackendException.InvalidParams("The start position must be 0 or more.");
        }

        var window = await core.Index.RangeAsync(statistic, request.StartPosition, count, cancellationToken).ConfigureAwait(false);
        return await PageAsync(window.Rows, window.Total, request.Constraints, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// The rows around the player's own. A player without a value gets its own row with value 0,
    /// placed after every ranked player, so the popup can still show a rank.
    /// </summary>
    public async Task<LeaderboardPage> GetLeaderboardAroundPlayerAsync(string playerId, AroundPlayerRequest request, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        ArgumentNullException.ThrowIfNull(request);
        var statistic = InputRules.Statistic(request.StatisticName);
        var count = ResultsCount(request.MaxResultsCount);
        var window = await core.Index.AroundAsync(statistic, player, count, cancellationToken).ConfigureAwait(false);
        var rows = window.PlayerRank is null
            ? [.. window.Rows, new RankedRow(window.Total, player, 0)]
            : window.Rows;
        return await PageAsync(rows, window.Total, request.Constraints, cancellationToken).ConfigureAwait(false);
    }

    private static void Keep(Dictionary<string, int> kept, string statistic, int value) =>
        kept[statistic] = kept.TryGetValue(statistic, out var before) ? Math.Max(before, value) : value;

    internal static int ResultsCount(int asked) =>
        asked >= 1 ? Math.Min(asked, LeaderboardRequest.MaxResults) : throw BackendException.InvalidParams($"Ask for 1 to {LeaderboardRequest.MaxResults} results.");

    private async Task<LeaderboardPage> PageAsync(IReadOnlyList<RankedRow> rows, long total, ProfileConstraints? constraints, CancellationToken cancellationToken)
    {
        var games = await core.Store.GetRankedGamesAsync([.. rows.Select(r => r.PlayerId)], cancellationToken).ConfigureAwait(false);
        return await PageAsync(rows, total, constraints, games, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The rows with their players' profiles, each linked to the game of it in <paramref name="games"/>.</summary>
    internal async Task<LeaderboardPage> PageAsync(IReadOnlyList<RankedRow> rows, long total, ProfileConstraints? constraints, IReadOnlyDictionary<long, string> games, CancellationToken cancellationToken)
    {
        constraints ??= ProfileConstraints.None;
        var ids = rows.Select(r => r.PlayerId).ToList();
        var profiles = await core.Profiles.GetAsync(ids, cancellationToken).ConfigureAwait(false);
        var entries = new List<LeaderboardEntry>(rows.Count);
        foreach (var row in rows)
        {
            profiles.TryGetValue(row.PlayerId, out var stored);
            var id = PlayerIds.Format(row.PlayerId);
            entries.Add(new LeaderboardEntry((int)row.Rank, row.Value, stored?.DisplayName, id, Profile(id, stored, constraints), games.GetValueOrDefault(row.PlayerId)));
        }

        return new LeaderboardPage(entries, total);
    }

    private static PlayerProfile Profile(string id, StoredProfile? stored, ProfileConstraints constraints)
    {
        var linked = new List<LinkedAccount>(1);
        if (constraints.ShowLinkedAccounts && stored is not null)
        {
            if (stored.Username is { } username)
            {
                linked.Add(new LinkedAccount(LinkedAccountPlatform.UserName, username));
            }

            if (stored.SocialName is { } socialName)
            {
                linked.Add(new LinkedAccount(LinkedAccountPlatform.Social, socialName));
            }
        }

        return new PlayerProfile(
            id,
            constraints.ShowDisplayName ? stored?.DisplayName : null,
            constraints.ShowAvatarUrl ? Players.AvatarUrl(id) : null,
            linked);
    }
}
