/*
 * Turns backend calls into HTTP requests on a GameServerConnection and maps the wire answers
 * through BackendAnswers into the SDK's own types. A login or registration goes through
 * StartSession, which stores the grant it receives. The player's calls go through Authorized,
 * which sends with the held grant and, on a 401, asks Refresh for a newer one and sends once more.
 * The grant in session is the state they share; it is replaced whole, and Refresh compares
 * references to see whether another call has renewed it already. A login has to come first, as
 * Authorized throws while no grant is held.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Platform.Sdk.Backend;
using BackendErrorCode = Quillmoor.Contracts.BackendErrorCode;
using Wire = Quillmoor.Contracts;

namespace Platform.Sdk.Server;

/// <summary>
/// The backend's calls on a game server over HTTP. A login keeps the session and its refresh
/// token in memory; a call that finds its session expired exchanges the refresh token, once,
/// and is sent again before it fails.
/// </summary>
public sealed partial class HttpBackendClient : IBackendClient
{
    private readonly GameServerConnection server;
    /// <summary>
    /// One permit, so a single exchange runs at a time; a call that waited here finds the renewed
    /// session and skips its own exchange.
    /// </summary>
    private readonly SemaphoreSlim refreshing = new(1, 1);
    /// <summary>
    /// Null before the first login and again after a sign-out. Volatile because it is read without
    /// the semaphore; Authorized and LiveSession copy it to a local, so one call works with one
    /// grant even if the field changes meanwhile.
    /// </summary>
    private volatile Wire.SessionGrant? session;

    public HttpBackendClient(GameServerConnection server)
    {
        ArgumentNullException.ThrowIfNull(server);
        this.server = server;
    }

    public Task<EntityKey> LoginAsync(string username, string password, CancellationToken cancellationToken) =>
        StartSession("v1/accounts/login", new Wire.LoginBody(username, password), cancellationToken);

    public Task<EntityKey> RegisterAsync(string username, string password, string email, CancellationToken cancellationToken) =>
        StartSession("v1/accounts/register", new Wire.RegisterBody(username, password, email), cancellationToken);

    public async Task<EntityKey> LoginWithSocialAsync(string accessToken, bool createAccount, CancellationToken cancellationToken)
    {
        // the session held now is the guest's when the player signs in from the guest: sent along,
        // it joins the guest into the signed-in player (the server ignores any other session)
        var held = await LiveSession(cancellationToken).ConfigureAwait(false);
        // The held token travels in the body, where Authorized cannot renew it after a 401, so
        // LiveSession has checked its expiry beforehand. With no working session the token is null
        // and the sign-in goes ahead without a guest to join.
        return await StartSession("v1/accounts/login-social", new Wire.SocialLoginBody(accessToken, createAccount, held?.SessionToken), cancellationToken).ConfigureAwait(false);
    }

    public async Task SignOutAsync(CancellationToken cancellationToken)
    {
        // Without this check Authorized would throw NotAuthorized; a second sign-out simply ends
        // here.
        if (session is null)
        {
            return;
        }

        // An expired session is renewed on the way, and the logout then goes out under the renewed
        // one. A 401 arrives here only when the refresh was refused or the second send was refused
        // too.
        using var response = await Authorized(HttpMethod.Post, "v1/accounts/logout", null, true, cancellationToken).ConfigureAwait(false);

        // a session the server no longer knows is signed out already
        if (response.StatusCode != HttpStatusCode.Unauthorized)
        {
            // If this throws, session is not cleared: the player stays signed in on this side and
            // can sign out again.
            await GameServerConnection.EnsureAsync(response, cancellationToken).ConfigureAwait(false);
        }

        session = null;
    }

    public async Task SetDisplayNameAsync(string displayName, CancellationToken cancellationToken) =>
        await GameServerConnection.EnsureAsync(await Authorized(HttpMethod.Put, "v1/players/me/display-name", new Wire.DisplayNameBody(displayName), true, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    // the server keeps each player's best, so sending a value twice changes nothing: it may be repeated
    public async Task UpdateStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken) =>
        await GameServerConnection.EnsureAsync(await Authorized(HttpMethod.Post, "v1/players/me/statistics", BackendAnswers.Submit(statistics), true, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    public async Task<IReadOnlyList<StatisticValue>> GetStatisticsAsync(CancellationToken cancellationToken)
    {
        var answer = await GameServerConnection.ReadAsync<Wire.StatisticsAnswer>(await Authorized(HttpMethod.Get, "v1/players/me/statistics", null, true, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
        return BackendAnswers.Statistics(answer.Statistics);
    }

    /// <summary>
    /// The name is escaped and the numbers are written with the invariant culture, so the path does
    /// not depend on the device's language: "top score" from 0 with 10 results gives
    /// v1/leaderboards/top%20score?startPosition=0&amp;maxResultsCount=10, followed by the profile
    /// flags.
    /// </summary>
    public Task<LeaderboardResult> GetLeaderboardAsync(string statisticName, int maxResultsCount, int startPosition, PlayerProfileViewConstraints constraints, CancellationToken cancellationToken) =>
        Page($"v1/leaderboards/{Uri.EscapeDataString(statisticName)}?startPosition={startPosition.ToString(CultureInfo.InvariantCulture)}&maxResultsCount={maxResultsCount.ToString(CultureInfo.InvariantCulture)}&{Shown(constraints)}", cancellationToken);

    /// <summary>
    /// Neither a player nor a start position is sent; the bearer token alone tells the server whose
    /// surroundings are wanted.
    /// </summary>
    public Task<LeaderboardResult> GetLeaderboardAroundPlayerAsync(string statisticName, int maxResultsCount, PlayerProfileViewConstraints constraints, CancellationToken cancellationToken) =>
        Page($"v1/leaderboards/{Uri.EscapeDataString(statisticName)}/around-me?maxResultsCount={maxResultsCount.ToString(CultureInfo.InvariantCulture)}&{Shown(constraints)}", cancellationToken);

    public async Task WriteEventAsync(string eventName, string bodyJson, CancellationToken cancellationToken)
    {
        // Parsing puts the event into the request as nested JSON rather than as a quoted string,
        // and malformed text throws before anything is sent. The document has to live until the
        // send has finished, because RootElement reads from its memory.
        using var body = System.Text.Json.JsonDocument.Parse(bodyJson);
        await GameServerConnection.EnsureAsync(await Authorized(HttpMethod.Post, "v1/players/me/events", new Wire.PlayerEventBody(eventName, body.RootElement), false, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
    }

    public async Task SetObjectsAsync(EntityKey entity, IReadOnlyList<SetObject> objects, CancellationToken cancellationToken) =>
        await GameServerConnection.EnsureAsync(await Authorized(HttpMethod.Put, ObjectsPath(entity), BackendAnswers.Write(objects), true, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    public async Task<IReadOnlyDictionary<string, EntityDataObject>> GetObjectsAsync(EntityKey entity, CancellationToken cancellationToken)
    {
        // The query asks for each object in escaped form, which is the form read from
        // EscapedDataObject below.
        var answer = await GameServerConnection.ReadAsync<Wire.ObjectsAnswer>(await Authorized(HttpMethod.Get, ObjectsPath(entity) + "?escapeObject=true", null, true, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
        // Ordinal, so names that differ only in case stay separate entries.
        var objects = new Dictionary<string, EntityDataObject>(StringComparer.Ordinal);
        // An answer without a list gives an empty dictionary, not null.
        foreach (var o in answer.Objects ?? [])
        {
            // The indexer lets the last of two equal names win, where Add would throw.
            objects[o.ObjectName] = new EntityDataObject(o.ObjectName, o.EscapedDataObject);
        }

        return objects;
    }

    public async Task<DealtGameTicket> DealGameAsync(CancellationToken cancellationToken)
    {
        // not repeated on its own: each deal counts towards the day's bound
        var dealt = await GameServerConnection.ReadAsync<Wire.DealtGame>(await Authorized(HttpMethod.Post, "v1/games", new Wire.DealGameBody(null), false, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
        return BackendAnswers.Ticket(dealt);
    }

    // the day's attempt is answered again while it is open, and a practice game is one of many: not repeated on its own either
    public async Task<DealtGameTicket> DealDailyGameAsync(bool rankedOnly, CancellationToken cancellationToken)
    {
        // The leading true asks for the daily game, where DealGameAsync sends null. A false
        // rankedOnly goes out as null, not as false.
        var dealt = await GameServerConnection.ReadAsync<Wire.DealtGame>(await Authorized(HttpMethod.Post, "v1/games", new Wire.DealGameBody(true, rankedOnly ? true : null), false, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
        return BackendAnswers.Ticket(dealt);
    }

    public async Task<DailyDayReport> GetDailyDayAsync(string day, CancellationToken cancellationToken) =>
        BackendAnswers.Day(await GameServerConnection.ReadAsync<Wire.DailyDay>(await Authorized(HttpMethod.Get, DayPath(day), null, true, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false));

    public Task<LeaderboardResult> GetDailyLeaderboardAsync(string day, int maxResultsCount, int startPosition, PlayerProfileViewConstraints constraints, CancellationToken cancellationToken) =>
        Page($"{DayPath(day)}/leaderboard?startPosition={startPosition.ToString(CultureInfo.InvariantCulture)}&maxResultsCount={maxResultsCount.ToString(CultureInfo.InvariantCulture)}&{Shown(constraints)}", cancellationToken);

    public Task<LeaderboardResult> GetDailyLeaderboardAroundPlayerAsync(string day, int maxResultsCount, PlayerProfileViewConstraints constraints, CancellationToken cancellationToken) =>
        Page($"{DayPath(day)}/leaderboard/around-me?maxResultsCount={maxResultsCount.ToString(CultureInfo.InvariantCulture)}&{Shown(constraints)}", cancellationToken);

    // a batch sent again is answered the same and counted once: it may be repeated
    public async Task<GameProgressReport> AppendInputsAsync(string gameId, int from, int? startingDiamonds, IReadOnlyList<long[]> inputs, CancellationToken cancellationToken)
    {
        // An empty id would otherwise produce the path v1/games//inputs. As the method is async,
        // the exception surfaces when the task is awaited.
        ArgumentException.ThrowIfNullOrEmpty(gameId);
        ArgumentNullException.ThrowIfNull(inputs);
        // The spread copies the outer list, so a repeated send carries the same batches even if
        // the caller adds to its list meanwhile; the inner arrays are still shared with the
        // caller.
        var body = new Wire.InputsBody(from, startingDiamonds, [.. inputs]);
        var progress = await GameServerConnection.ReadAsync<Wire.GameProgress>(await Authorized(HttpMethod.Post, GamePath(gameId) + "/inputs", body, true, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
        return BackendAnswers.Progress(progress);
    }

    public async Task<string> GetReplayAsync(string gameId, CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameId);
        return await GameServerConnection.ReadTextAsync(await Authorized(HttpMethod.Get, GamePath(gameId) + "/replay", null, true, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Escaping keeps the id within one path segment: "a/b" becomes v1/games/a%2Fb.
    /// </summary>
    private static string GamePath(string gameId) => "v1/games/" + Uri.EscapeDataString(gameId);

    private static string DayPath(string day) => "v1/daily/" + Uri.EscapeDataString(day);

    /// <summary>
    /// Type and id are escaped separately, so the slash between them stays a separator while one
    /// inside either does not.
    /// </summary>
    private static string ObjectsPath(EntityKey entity) => $"v1/entities/{Uri.EscapeDataString(entity.Type)}/{Uri.EscapeDataString(entity.Id)}/objects";

    private static string Shown(PlayerProfileViewConstraints c) =>
        $"showDisplayName={Flag(c.ShowDisplayName)}&showAvatarUrl={Flag(c.ShowAvatarUrl)}&showLinkedAccounts={Flag(c.ShowLinkedAccounts)}";

    /// <summary>
    /// bool.ToString would give "True" and "False"; the query uses lower case.
    /// </summary>
    private static string Flag(bool value) => value ? "true" : "false";

    /// <summary>
    /// Shared by the four leaderboard calls, which differ only in their path. It is a plain read,
    /// hence repeatable.
    /// </summary>
    private async Task<LeaderboardResult> Page(string path, CancellationToken cancellationToken)
    {
        var page = await GameServerConnection.ReadAsync<Wire.LeaderboardPage>(await Authorized(HttpMethod.Get, path, null, true, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
        return BackendAnswers.Leaderboard(page);
    }

    /// <summary>
    /// Sends on the connection directly, not through Authorized: no session is needed yet, and a
    /// 401 here must reach the caller as a refused login instead of starting a refresh.
    /// </summary>
    private async Task<EntityKey> StartSession<TBody>(string path, TBody body, CancellationToken cancellationToken)
    {
        // a login is never repeated on its own: failed tries count towards the server's lock-out
        var response = await server.SendAsync(() => new HttpRequestMessage(HttpMethod.Post, path) { Content = GameServerConnection.JsonBody(body) }, false, cancellationToken).ConfigureAwait(false);
        var grant = await GameServerConnection.ReadAsync<Wire.SessionGrant>(response, cancellationToken).ConfigureAwait(false);
        // Stored only once the answer has been read, so a login that throws leaves the earlier
        // session in place.
        session = grant;
        return BackendAnswers.Entity(grant);
    }

    /// <summary>
    /// The body is serialized again for each try, so the object passed in must not change until the
    /// call has ended.
    /// </summary>
    private Task<HttpResponseMessage> Authorized(HttpMethod method, string path, object? body, bool repeatable, CancellationToken cancellationToken) =>
        Authorized(method, path, body is null ? null : () => GameServerConnection.JsonBody(body), null, repeatable, cancellationToken);

    /// <param name="content">Makes the request's body afresh for each try; null for none.</param>
    /// <param name="headers">Adds headers of the call's own to each try; null for none.</param>
    private async Task<HttpResponseMessage> Authorized(HttpMethod method, string path, Func<HttpContent>? content, Action<HttpRequestMessage>? headers, bool repeatable, CancellationToken cancellationToken)
    {
        // Kept in a local because Refresh must be told which grant was refused, not whichever is
        // held by then.
        var used = session ?? throw new BackendCallException(BackendErrorCode.NotAuthorized, "Not logged in to the game server");
        var response = await Send(used, method, path, content, headers, repeatable, cancellationToken).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.Unauthorized)
        {
            return response;
        }

        if (await Refresh(used, cancellationToken).ConfigureAwait(false) is not { } renewed)
        {
            // No renewal was possible, so the first 401 goes back undisposed for the caller to
            // read.
            return response;
        }

        response.Dispose();
        // This answer is returned whatever its status, so a second 401 cannot loop. The resend
        // happens even when repeatable is false, as that flag only governs the tries within
        // SendAsync.
        return await Send(renewed, method, path, content, headers, repeatable, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// The grant is a parameter, not read from the field, so all tries of one send carry the same
    /// token.
    /// </summary>
    private Task<HttpResponseMessage> Send(Wire.SessionGrant with, HttpMethod method, string path, Func<HttpContent>? content, Action<HttpRequestMessage>? headers, bool repeatable, CancellationToken cancellationToken) =>
        server.SendAsync(
            () =>
            {
                // Built inside the factory because HttpClient refuses to send the same request
                // message twice.
                var request = new HttpRequestMessage(method, path);
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", with.SessionToken);
                // Runs after the authorization is set and before the content exists, so a callback
                // can replace the former but finds Content null.
                headers?.Invoke(request);
                if (content is not null)
                {
                    request.Content = content();
                }

                return request;
            },
            repeatable,
            cancellationToken);

    /// <summary>The session held, refreshed first when it has run out; null when there is none that works.</summary>
    private async Task<Wire.SessionGrant?> LiveSession(CancellationToken cancellationToken)
    {
        if (session is not { } held)
        {
            return null;
        }

        // The minute's margin keeps a token from running out on its way: with 50 seconds left it
        // is refreshed, with 90 it is used as it is.
        return held.SessionExpiresAt > DateTimeOffset.UtcNow.AddMinutes(1) ? held : await Refresh(held, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>A new session for an expired one; one exchange serves every call that found it expired.</summary>
    private async Task<Wire.SessionGrant?> Refresh(Wire.SessionGrant expired, CancellationToken cancellationToken)
    {
        // Waits outside the try, so a cancelled wait does not release a permit it never took.
        await refreshing.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // Two calls sent with grant 1 may both get a 401. The first stores grant 2; the second
            // enters with expired still grant 1, sees a different object and returns grant 2
            // without using the refresh token again.
            if (session is { } current && !ReferenceEquals(current, expired))
            {
                return current;
            }

            // Must not go through Authorized: a 401 there would call Refresh again and wait for
            // the permit held here.
            var response = await server.SendAsync(() => new HttpRequestMessage(HttpMethod.Post, "v1/accounts/refresh") { Content = GameServerConnection.JsonBody(new Wire.RefreshBody(expired.RefreshToken)) }, false, cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                // Any unsuccessful status counts as no renewal, not just a 401. The old grant
                // stays in session, so a later call may try the exchange again.
                response.Dispose();
                return null;
            }

            // Stored before the permit is released, so the next call waiting sees it.
            session = await GameServerConnection.ReadAsync<Wire.SessionGrant>(response, cancellationToken).ConfigureAwait(false);
            return session;
        }
        finally
        {
            refreshing.Release();
        }
    }
}
