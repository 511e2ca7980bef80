/*
 * Answers the game client's backend interface by calling the server's library in the same process.
 * Calls go through EmbeddedCalls, which obtains the backend and translates its errors; arguments
 * and answers are converted between the client's types and the library's on the way. The three
 * logins share Start, which stores the session grant and the player's id, and later calls read
 * that id through Player, so a login has to come first. Signing out clears both. A guest's
 * password restore can be left pending beforehand and is carried out by the login that matches it.
 */
using Platform.Sdk.Backend;
using BackendErrorCode = Quillmoor.Contracts.BackendErrorCode;
using Lib = Quillmoor.Backend;

namespace Quillmoor.Embedded;

/// <summary>
/// The backend's calls answered by the game server's library in this process. The logged-in
/// player is kept as its id: nothing leaves the process, so no session token is needed.
/// </summary>
public sealed partial class EmbeddedBackendClient : IBackendClient
{
    private readonly EmbeddedGameBackend embedded;
    /// <summary>
    /// Null means nobody is logged in. Start and SignOutAsync write it, and Player reads it afresh
    /// for each call, so a call made after a change of login acts for the new player.
    /// </summary>
    private volatile string? playerId;

    // the login's tokens stay in this process: the session proves the guest when the player signs in from it
    private volatile Contracts.SessionGrant? grant;

    // a guest's new password, set in the store before that guest's next login
    private readonly Lock restoreGate = new();
    /// <summary>
    /// Null when no restore is pending. A pair of strings cannot be a volatile field and could be
    /// read half-written, so it is only touched under restoreGate.
    /// </summary>
    private (string UserName, string Password)? restore;

    public EmbeddedBackendClient(EmbeddedGameBackend embedded)
    {
        ArgumentNullException.ThrowIfNull(embedded);
        this.embedded = embedded;
    }

    /// <summary>
    /// Logs in through Start, first setting the guest's new password in the store when this exact
    /// name and password are pending. Any other login leaves the pending restore alone.
    /// </summary>
    public Task<EntityKey> LoginAsync(string username, string password, CancellationToken cancellationToken) =>
        Start(
            async b =>
            {
                if (IsRestoring(username, password))
                {
                    // an account that is not in the store is then not found, and the game makes it
                    // under the same name; a restore that fails is tried again at the next login
                    await b.Accounts.RestoreGuestAccessAsync(username, password, cancellationToken).ConfigureAwait(false);
                    // The lock cannot be held across the await above, so it is taken again here.
                    // This is reached only once the restore has returned; an exception skips it
                    // and the pair stays pending.
                    lock (restoreGate)
                    {
                        restore = null;
                    }
                }

                return await b.Accounts.LoginAsync(new Lib.LoginRequest(username, password), cancellationToken).ConfigureAwait(false);
            },
            cancellationToken);

    /// <summary>See <see cref="EmbeddedGameBackend.RestoreGuestAccess"/>.</summary>
    internal void RestoreBeforeLogin(string userName, string newPassword)
    {
        ArgumentException.ThrowIfNullOrEmpty(userName);
        ArgumentException.ThrowIfNullOrEmpty(newPassword);
        lock (restoreGate)
        {
            // One slot only: a second request before the login replaces the first.
            restore = (userName, newPassword);
        }
    }

    private bool IsRestoring(string userName, string password)
    {
        lock (restoreGate)
        {
            // Both parts must match, by ordinal comparison: with ("guest", "new") pending, a login
            // as "guest" with "old" is an ordinary login and restores nothing.
            return restore is { } pending && pending.UserName == userName && pending.Password == password;
        }
    }

    /// <summary>
    /// Registering also logs in: the grant it returns goes through Start like a login's, so no
    /// separate LoginAsync is needed afterwards.
    /// </summary>
    public Task<EntityKey> RegisterAsync(string username, string password, string email, CancellationToken cancellationToken) =>
        Start(b => b.Accounts.RegisterAsync(new Lib.RegisterRequest(username, password, email), cancellationToken), cancellationToken);

    /// <summary>
    /// Passes along the current session's token, if a working one is held, so the library can tell
    /// which guest is signing in. Without one the token is null and the sign-in still goes ahead.
    /// </summary>
    public Task<EntityKey> LoginWithSocialAsync(string accessToken, bool createAccount, CancellationToken cancellationToken) =>
        Start(
            async b => await b.Accounts.LoginWithSocialAsync(
                new Lib.SocialLoginRequest(accessToken, createAccount) { GuestSessionToken = (await LiveSessionAsync(b, cancellationToken).ConfigureAwait(false))?.SessionToken },
                cancellationToken).ConfigureAwait(false),
            cancellationToken);

    /// <summary>
    /// With no working session the library is not called and only the local state is cleared. If
    /// the library's sign-out throws, the two assignments are skipped and the player stays logged
    /// in here.
    /// </summary>
    public Task SignOutAsync(CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            async b =>
            {
                if (await LiveSessionAsync(b, cancellationToken).ConfigureAwait(false) is { } held)
                {
                    await b.Accounts.SignOutAsync(held.SessionToken, cancellationToken).ConfigureAwait(false);
                }

                grant = null;
                playerId = null;
            },
            cancellationToken);

    /// <summary>The login's session, refreshed first when it has run out (a game left open for days); null when none works.</summary>
    private async Task<Contracts.SessionGrant?> LiveSessionAsync(Lib.GameBackend b, CancellationToken cancellationToken)
    {
        if (grant is not { } held)
        {
            return null;
        }

        // The minute's margin keeps a token from running out while it is being used: at 12:00:00
        // one that expires at 12:00:30 is refreshed, while one that expires at 12:05:00 is
        // returned as it is.
        if (held.SessionExpiresAt > DateTimeOffset.UtcNow.AddMinutes(1))
        {
            return held;
        }

        try
        {
            // The new grant replaces the old one, so the next refresh uses the new refresh token.
            // The player's id is left as it was.
            return grant = await b.Accounts.RefreshAsync(held.RefreshToken, cancellationToken).ConfigureAwait(false);
        }
        catch (Lib.BackendException e) when (e.Code == BackendErrorCode.NotAuthorized)
        {
            // Only a refused refresh counts as having no session. Other errors go on to the
            // caller's EmbeddedCalls.Run, which decides how they are reported.
            return null;
        }
    }

    /// <summary>
    /// Player() runs inside the lambda here and in the calls below, so a missing login arrives as a
    /// failed task when awaited, not as an exception thrown at the call itself.
    /// </summary>
    public Task SetDisplayNameAsync(string displayName, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(embedded, b => b.Players.SetDisplayNameAsync(Player(), displayName, cancellationToken), cancellationToken);

    public Task UpdateStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(embedded, b => b.Leaderboards.UpdateStatisticsAsync(Player(), [.. statistics.Select(s => new Lib.StatisticUpdate(s.StatisticName, s.Value))], cancellationToken), cancellationToken);

    public Task<IReadOnlyList<StatisticValue>> GetStatisticsAsync(CancellationToken cancellationToken) =>
        EmbeddedCalls.Run<IReadOnlyList<StatisticValue>>(
            embedded,
            async b => BackendAnswers.Statistics(await b.Leaderboards.GetStatisticsAsync(Player(), cancellationToken).ConfigureAwait(false)),
            cancellationToken);

    public Task<LeaderboardResult> GetLeaderboardAsync(string statisticName, int maxResultsCount, int startPosition, PlayerProfileViewConstraints constraints, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            async b =>
            {
                Player(); // the server answers leaderboards to logged-in players only, and so does the game itself
                // The library's request takes the start position before the count, the reverse of
                // this method's parameters. Both are ints, so the compiler would not notice a
                // swap.
                return BackendAnswers.Leaderboard(await b.Leaderboards.GetLeaderboardAsync(new Lib.LeaderboardRequest(statisticName, startPosition, maxResultsCount, Constraints(constraints)), cancellationToken).ConfigureAwait(false));
            },
            cancellationToken);

    public Task<LeaderboardResult> GetLeaderboardAroundPlayerAsync(string statisticName, int maxResultsCount, PlayerProfileViewConstraints constraints, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            async b => BackendAnswers.Leaderboard(await b.Leaderboards.GetLeaderboardAroundPlayerAsync(Player(), new Lib.AroundPlayerRequest(statisticName, maxResultsCount, Constraints(constraints)), cancellationToken).ConfigureAwait(false)),
            cancellationToken);

    public Task WriteEventAsync(string eventName, string bodyJson, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(embedded, b => b.Players.WriteEventAsync(Player(), eventName, bodyJson, cancellationToken), cancellationToken);

    /// <summary>
    /// The library receives both the logged-in player, as the caller, and the entity to write to;
    /// the two need not be the same.
    /// </summary>
    public Task SetObjectsAsync(EntityKey entity, IReadOnlyList<SetObject> objects, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            b => b.Players.SetObjectsAsync(Player(), new Contracts.EntityKey(entity.Id, entity.Type), [.. objects.Select(o => new Lib.EntityObject(o.ObjectName, o.EscapedDataObject))], cancellationToken),
            cancellationToken);

    public Task<IReadOnlyDictionary<string, EntityDataObject>> GetObjectsAsync(EntityKey entity, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run<IReadOnlyDictionary<string, EntityDataObject>>(
            embedded,
            async b =>
            {
                var objects = await b.Players.GetObjectsAsync(Player(), new Contracts.EntityKey(entity.Id, entity.Type), cancellationToken).ConfigureAwait(false);
                // Names are compared ordinally, so "Save" and "save" are two entries. They must be
                // unique: ToDictionary throws on a repeated name.
                return objects.ToDictionary(o => o.ObjectName, o => new EntityDataObject(o.ObjectName, o.DataObject), StringComparer.Ordinal);
            },
            cancellationToken);

    public Task<DealtGameTicket> DealGameAsync(CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            async b => BackendAnswers.Ticket(await b.Games.DealAsync(Player(), cancellationToken).ConfigureAwait(false)),
            cancellationToken);

    public Task<DealtGameTicket> DealDailyGameAsync(bool rankedOnly, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            async b => BackendAnswers.Ticket(await b.Games.DealDailyAsync(Player(), rankedOnly, cancellationToken).ConfigureAwait(false)),
            cancellationToken);

    public Task<DailyDayReport> GetDailyDayAsync(string day, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            async b => BackendAnswers.Day(await b.Daily.GetDayAsync(Player(), day, cancellationToken).ConfigureAwait(false)),
            cancellationToken);

    /// <summary>
    /// As with the other leaderboard, the start position goes to the library before the count.
    /// </summary>
    public Task<LeaderboardResult> GetDailyLeaderboardAsync(string day, int maxResultsCount, int startPosition, PlayerProfileViewConstraints constraints, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            async b => BackendAnswers.Leaderboard(await b.Daily.GetBoardAsync(Player(), day, startPosition, maxResultsCount, Constraints(constraints), cancellationToken).ConfigureAwait(false)),
            cancellationToken);

    public Task<LeaderboardResult> GetDailyLeaderboardAroundPlayerAsync(string day, int maxResultsCount, PlayerProfileViewConstraints constraints, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            async b => BackendAnswers.Leaderboard(await b.Daily.GetAroundPlayerAsync(Player(), day, maxResultsCount, Constraints(constraints), cancellationToken).ConfigureAwait(false)),
            cancellationToken);

    public Task<GameProgressReport> AppendInputsAsync(string gameId, int from, int? startingDiamonds, IReadOnlyList<long[]> inputs, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            async b => BackendAnswers.Progress(await b.Games.AppendInputsAsync(Player(), gameId, from, startingDiamonds, inputs, cancellationToken).ConfigureAwait(false)),
            cancellationToken);

    public Task<string> GetReplayAsync(string gameId, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(embedded, b => b.Games.GetReplayAsync(Player(), gameId, cancellationToken), cancellationToken);

    /// <summary>
    /// The state is assigned only after the login has succeeded, so a failed attempt leaves an
    /// earlier login in force. The grant is written before the id, so a thread that sees the new id
    /// can also see its grant.
    /// </summary>
    private async Task<EntityKey> Start(Func<Lib.GameBackend, Task<Contracts.SessionGrant>> login, CancellationToken cancellationToken)
    {
        var started = await EmbeddedCalls.Run(embedded, login, cancellationToken).ConfigureAwait(false);
        grant = started;
        playerId = started.PlayerId;
        return BackendAnswers.Entity(started);
    }

    private string Player() => playerId ?? throw new BackendCallException(BackendErrorCode.NotAuthorized, "Not logged in to the game's own leaderboard");

    /// <summary>
    /// The three flags are passed by position, so their order has to follow the library's
    /// constructor.
    /// </summary>
    private static Lib.ProfileConstraints Constraints(PlayerProfileViewConstraints c) => new(c.ShowLinkedAccounts, c.ShowDisplayName, c.ShowAvatarUrl);
}
