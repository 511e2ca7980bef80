using Microsoft.Extensions.Logging;

namespace Quillmoor.Backend;

/// <summary>Registration, logins and sessions of players.</summary>
public sealed class Accounts
{
    private readonly BackendCore core;
    private readonly SocialNetwork social;

    internal Accounts(BackendCore core, SocialNetwork social)
    {
        this.core = core;
        this.social = social;
    }

    /// <summary>A new user-name account, logged in at once.</summary>
    public async Task<SessionGrant> RegisterAsync(RegisterRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        // The cheap checks all run before the hash, so refused input never takes a place in the
        // hashing queue.
        var username = InputRules.Username(request.Username);
        InputRules.Password(request.Password);
        var email = InputRules.Email(request.Email);
        var hash = await core.Hashing.HashAsync(request.Password, cancellationToken).ConfigureAwait(false);
        // The name goes in twice, as typed and as its lower-case key; the e-mail address goes in
        // only as its key.
        return await CreateAsync(new NewPlayer(username, Key(username), Key(email), hash, null, null, core.NowMs), cancellationToken).ConfigureAwait(false);
    }

    public async Task<SessionGrant> LoginAsync(LoginRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (string.IsNullOrEmpty(request.Username) || string.IsNullOrEmpty(request.Password))
        {
            throw BackendException.InvalidParams("A user name and a password are needed.");
        }

        var key = Key(request.Username);
        var seen = await core.Throttle.BeforeCheckAsync(key, request.ClientAddress, cancellationToken).ConfigureAwait(false);
        var credentials = await core.Store.FindPlayerByUsernameAsync(key, cancellationToken).ConfigureAwait(false)
            ?? throw new BackendException(BackendErrorCode.AccountNotFound, "No account has that user name.");
        if (!await core.Hashing.VerifyAsync(credentials.PasswordHash, request.Password, cancellationToken).ConfigureAwait(false))
        {
            await core.Throttle.FailedAsync(key, request.ClientAddress).ConfigureAwait(false);
            throw new BackendException(BackendErrorCode.InvalidUsernameOrPassword, "The user name or the password is wrong.");
        }

        await core.Throttle.SucceededAsync(key, request.ClientAddress, seen).ConfigureAwait(false);
        return await IssueAsync(credentials.PlayerId, Tokens.NewChain(), newlyCreated: false, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives the guest account of that name ("Guest" and ten digits) a new password, for a game
    /// that lost the one it kept; true when there was such an account. Only the game's own
    /// backend in its process may ask this, which is why it is internal and no route offers it.
    /// It is safe there and nowhere else: that backend's store lies in the same data folder as
    /// the credential store that lost the password, readable by the same user alone, so whoever
    /// can ask this could as well read the password from the credential store or change the
    /// store's file itself; it gives the caller nothing the folder does not give already. A
    /// server's caller holds neither file, and on a server this would hand out any guest's
    /// account. Accounts with a name of the player's choosing are never touched.
    /// </summary>
    internal async Task<bool> RestoreGuestAccessAsync(string username, string newPassword, CancellationToken cancellationToken = default)
    {
        if (!IsGuestName(username))
        {
            throw BackendException.InvalidParams("Only a guest account's access can be restored.");
        }

        InputRules.Password(newPassword);
        if (await core.Store.FindPlayerByUsernameAsync(Key(username), cancellationToken).ConfigureAwait(false) is not { } account)
        {
            return false;
        }

        var hash = await core.Hashing.HashAsync(newPassword, cancellationToken).ConfigureAwait(false);
        if (!await core.Store.SetPasswordHashAsync(account.PlayerId, hash, cancellationToken).ConfigureAwait(false))
        {
            return false;
        }

        await core.Store.ClearLoginFailuresAsync(Key(username), LoginThrottle.LocalAddress, cancellationToken).ConfigureAwait(false);
        return true;
    }

    /// <summary>
    /// Logs in the player linked to the social user of the token, creating one when asked. With
    /// the session of the device's guest, the guest is joined into that player: its results,
    /// games, events and objects become the player's and the guest is gone, so one person is
    /// one player with the better of the two results.
    /// </summary>
    public async Task<SessionGrant> LoginWithSocialAsync(SocialLoginRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        var userId = await social.AuthenticateUserIdAsync(request.AccessToken, cancellationToken).ConfigureAwait(false);
        var guest = await GuestOfAsync(request.GuestSessionToken, cancellationToken).ConfigureAwait(false);
        if (await core.Store.FindPlayerBySocialUserAsync(userId, cancellationToken).ConfigureAwait(false) is { } existing)
        {
            await JoinAsync(guest, existing, cancellationToken).ConfigureAwait(false);
            return await IssueAsync(existing, Tokens.NewChain(), newlyCreated: false, cancellationToken).ConfigureAwait(false);
        }

        if (!request.CreateAccount)
        {
            throw new BackendException(BackendErrorCode.AccountNotFound, "No player is linked to this social account.");
        }

        SessionGrant grant;
        try
        {
            grant = await CreateAsync(new NewPlayer(null, null, null, null, null, userId, core.NowMs), cancellationToken).ConfigureAwait(false);
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.UsernameNotAvailable)
        {
            // a second login of the same social user made the player first
            if (await core.Store.FindPlayerBySocialUserAsync(userId, cancellationToken).ConfigureAwait(false) is not { } raced)
            {
                throw;
            }

            grant = await IssueAsync(raced, Tokens.NewChain(), newlyCreated: false, cancellationToken).ConfigureAwait(false);
        }

        await JoinAsync(guest, PlayerIds.Parse(grant.PlayerId), cancellationToken).ConfigureAwait(false);
        return grant;
    }

    /// <summary>Exchanges a refresh token, once, for a new session and refresh token; the session it came with ends.</summary>
    public async Task<SessionGrant> RefreshAsync(string refreshToken, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(refreshToken))
        {
            throw NotAuthorized("A refresh token is needed.");
        }

        var use = await core.Store.UseRefreshTokenAsync(Tokens.Hash(refreshToken), core.NowMs, cancellationToken).ConfigureAwait(false);
        core.Sessions.RemoveAll(use.Removed);
        if (use.Reused)
        {
            core.Logger.LogWarning("A used refresh token was presented again; every session of its login is ended");
        }

        if (use.Token is not { } stored || stored.ExpiresAt <= core.NowMs)
        {
            throw NotAuthorized("The refresh token is not valid or has expired; log in again.");
        }

        return await IssueAsync(stored.OwnerId, stored.Chain ?? Tokens.NewChain(), newlyCreated: false, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Signs out on the server: the session, every session refreshed from the same login and
    /// their refresh tokens stop working, here and on every instance of the store.
    /// </summary>
    public async Task SignOutAsync(string sessionToken, CancellationToken cancellationToken = default)
    {
        await AuthenticatePlayerAsync(sessionToken, cancellationToken).ConfigureAwait(false);
        var hash = Tokens.Hash(sessionToken);
        var removed = await core.Store.RevokeChainOfSessionAsync(hash, cancellationToken).ConfigureAwait(false);
        core.Sessions.Remove(hash);
        core.Sessions.RemoveAll(removed);
    }

    /// <summary>The player id of a live session token; <see cref="BackendErrorCode.NotAuthorized"/> otherwise.</summary>
    public async Task<string> AuthenticateAsync(string sessionToken, CancellationToken cancellationToken = default) =>
        PlayerIds.Format(await AuthenticatePlayerAsync(sessionToken, cancellationToken).ConfigureAwait(false));

    /// <summary>A password hash in the stored format, for bulk seeding with one shared hash.</summary>
    public static string HashPassword(string password) => PasswordHashing.HashNow(InputRules.Password(password));

    internal async Task<long> AuthenticatePlayerAsync(string sessionToken, CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(sessionToken))
        {
            throw NotAuthorized("A session token is needed.");
        }

        var hash = Tokens.Hash(sessionToken);
        if (!core.Sessions.TryGet(hash, core.NowMs, out var playerId, out var expiresAt))
        {
            var stored = await core.Store.FindTokenAsync(hash, TokenKind.Session, cancellationToken).ConfigureAwait(false);
            if (stored is null)
            {
                core.Sessions.Remove(hash);
                throw NotAuthorized("The session token is not valid; log in again.");
            }

            (playerId, expiresAt) = (stored.OwnerId, stored.ExpiresAt);
            core.Sessions.Add(hash, playerId, expiresAt, core.NowMs);
        }

        if (expiresAt <= core.NowMs)
        {
            core.Sessions.Remove(hash);
            throw NotAuthorized("The session has expired; refresh it or log in again.");
        }

        return playerId;
    }

    /// <summary>
    /// Invariant, so the key does not change with the server's culture; under Turkish rules "I"
    /// would fold to a different letter.
    /// </summary>
    private static string Key(string text) => text.ToLowerInvariant();

    private static bool IsGuestName(string? username) =>
        username is { Length: 15 } && username.StartsWith("Guest", StringComparison.Ordinal) && username.AsSpan(5).IndexOfAnyExceptInRange('0', '9') < 0;

    private static BackendException NotAuthorized(string message) => new(BackendErrorCode.NotAuthorized, message);

    /// <summary>The guest of a live session: a password account of a guest's name with no social user; null for any other session or none.</summary>
    private async Task<long?> GuestOfAsync(string? sessionToken, CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(sessionToken))
        {
            return null;
        }

        long player;
        try
        {
            player = await AuthenticatePlayerAsync(sessionToken, cancellationToken).ConfigureAwait(false);
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.NotAuthorized)
        {
            // the sign-in goes on; only the guest's results stay where they are
            return null;
        }

        return IsGuestName(await core.Store.GetUsernameAsync(player, cancellationToken).ConfigureAwait(false)) ? player : null;
    }

    /// <summary>Joins the guest into the player, and ranks the player with the better of the two results.</summary>
    private async Task JoinAsync(long? guest, long player, CancellationToken cancellationToken)
    {
        if (guest is not { } guestId || guestId == player)
        {
            return;
        }

        var joined = await core.Store.JoinGuestAsync(guestId, player, cancellationToken).ConfigureAwait(false);
        core.Sessions.RemoveAll(joined.Removed);
        await core.Profiles.ForgetAsync(guestId).ConfigureAwait(false);
        await core.Profiles.ForgetAsync(player).ConfigureAwait(false);
        foreach (var statistic in StatisticNames.All)
        {
            await core.Index.ReplaceAsync(statistic, guestId, null, 0, CancellationToken.None).ConfigureAwait(false);
        }

        foreach (var (statistic, value, sequence) in joined.Kept)
        {
            await core.Index.ReplaceAsync(statistic, player, value, sequence, CancellationToken.None).ConfigureAwait(false);
        }

        core.Logger.LogInformation("A guest was joined into the signed-in player {Player}", PlayerIds.Format(player));
    }

    /// <summary>A new player with its first session, both in one transaction: no account without a login.</summary>
    private async Task<SessionGrant> CreateAsync(NewPlayer player, CancellationToken cancellationToken)
    {
        var (session, refresh) = NewTokens();
        var chain = Tokens.NewChain();
        var playerId = await core.Store.CreatePlayerAsync(
            player,
            [new NewToken(Tokens.Hash(session.Token), TokenKind.Session, session.ExpiresAt.ToUnixTimeMilliseconds(), chain), new NewToken(Tokens.Hash(refresh.Token), TokenKind.Refresh, refresh.ExpiresAt.ToUnixTimeMilliseconds(), chain)],
            cancellationToken).ConfigureAwait(false);
        return Grant(playerId, session, refresh, newlyCreated: true);
    }

    private async Task<SessionGrant> IssueAsync(long playerId, string chain, bool newlyCreated, CancellationToken cancellationToken)
    {
        var (session, refresh) = NewTokens();
        await core.Store.InsertTokensAsync(
            [
                new StoredToken(Tokens.Hash(session.Token), TokenKind.Session, playerId, session.ExpiresAt.ToUnixTimeMilliseconds(), chain),
                new StoredToken(Tokens.Hash(refresh.Token), TokenKind.Refresh, playerId, refresh.ExpiresAt.ToUnixTimeMilliseconds(), chain),
            ],
            core.NowMs,
            cancellationToken).ConfigureAwait(false);
        return Grant(playerId, session, refresh, newlyCreated);
    }

    private ((string Token, DateTimeOffset ExpiresAt) Session, (string Token, DateTimeOffset ExpiresAt) Refresh) NewTokens()
    {
        // The clock is read once, so both lifetimes run from the same instant. With the defaults,
        // a login at noon gives a session until noon the next day and a refresh token for 30 days.
        var now = core.Now;
        return ((Tokens.New(), now + core.Options.SessionLifetime), (Tokens.New(), now + core.Options.RefreshLifetime));
    }

    /// <summary>
    /// Holds the plain tokens, which leave the backend only in this result. The player id and the
    /// entity key carry the same text: player 255 becomes "00000000000000FF" in both.
    /// </summary>
    private static SessionGrant Grant(long playerId, (string Token, DateTimeOffset ExpiresAt) session, (string Token, DateTimeOffset ExpiresAt) refresh, bool newlyCreated)
    {
        var id = PlayerIds.Format(playerId);
        return new SessionGrant(id, new EntityKey(id, EntityKey.PlayerType), session.Token, session.ExpiresAt, refresh.Token, refresh.ExpiresAt, newlyCreated);
    }
}
