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
        var username = InputRules.Username(request.Username);
        InputRules.Password(request.Password);
        var email = InputRules.Email(request.Email);
        var hash = await core.Hashing.HashAsync(request.Password, cancellationToken).ConfigureAwait(false);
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
        core.Lockout.ThrowIfLocked(key);
        var credentials = await core.Store.FindPlayerByUsernameAsync(key, cancellationToken).ConfigureAwait(false)
            ?? throw new BackendException(BackendErrorCode.AccountNotFound, "No account has that user name.");
        if (!await core.Hashing.VerifyAsync(credentials.PasswordHash, request.Password, cancellationToken).ConfigureAwait(false))
        {
            core.Lockout.Failed(key);
            throw new BackendException(BackendErrorCode.InvalidUsernameOrPassword, "The user name or the password is wrong.");
        }

        core.Lockout.Succeeded(key);
        return await IssueAsync(credentials.PlayerId, newlyCreated: false, cancellationToken).ConfigureAwait(false);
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

        core.Lockout.Succeeded(Key(username));
        return true;
    }

    /// <summary>Logs in the player linked to the social user of the token, creating one when asked.</summary>
    public async Task<SessionGrant> LoginWithSocialAsync(SocialLoginRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        var userId = await social.AuthenticateUserIdAsync(request.AccessToken, cancellationToken).ConfigureAwait(false);
        if (await core.Store.FindPlayerBySocialUserAsync(userId, cancellationToken).ConfigureAwait(false) is { } existing)
        {
            return await IssueAsync(existing, newlyCreated: false, cancellationToken).ConfigureAwait(false);
        }

        if (!request.CreateAccount)
        {
            throw new BackendException(BackendErrorCode.AccountNotFound, "No player is linked to this social account.");
        }

        try
        {
            return await CreateAsync(new NewPlayer(null, null, null, null, null, userId, core.NowMs), cancellationToken).ConfigureAwait(false);
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.UsernameNotAvailable)
        {
            // a second login of the same social user made the player first
            if (await core.Store.FindPlayerBySocialUserAsync(userId, cancellationToken).ConfigureAwait(false) is not { } raced)
            {
                throw;
            }

            return await IssueAsync(raced, newlyCreated: false, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>Exchanges a refresh token, once, for a new session and refresh token.</summary>
    public async Task<SessionGrant> RefreshAsync(string refreshToken, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(refreshToken))
        {
            throw NotAuthorized("A refresh token is needed.");
        }

        var stored = await core.Store.TakeTokenAsync(Tokens.Hash(refreshToken), TokenKind.Refresh, cancellationToken).ConfigureAwait(false);
        if (stored is null || stored.ExpiresAt <= core.NowMs)
        {
            throw NotAuthorized("The refresh token is not valid or has expired; log in again.");
        }

        return await IssueAsync(stored.OwnerId, newlyCreated: false, cancellationToken).ConfigureAwait(false);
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
        if (!core.Sessions.TryGet(hash, out var playerId, out var expiresAt))
        {
            var stored = await core.Store.FindTokenAsync(hash, TokenKind.Session, cancellationToken).ConfigureAwait(false)
                ?? throw NotAuthorized("The session token is not valid; log in again.");
            (playerId, expiresAt) = (stored.OwnerId, stored.ExpiresAt);
            core.Sessions.Add(hash, playerId, expiresAt);
        }

        if (expiresAt <= core.NowMs)
        {
            core.Sessions.Remove(hash);
            throw NotAuthorized("The session has expired; refresh it or log in again.");
        }

        return playerId;
    }

    private static string Key(string text) => text.ToLowerInvariant();

    private static bool IsGuestName(string? username) =>
        username is { Length: 15 } && username.StartsWith("Guest", StringComparison.Ordinal) && username.AsSpan(5).IndexOfAnyExceptInRange('0', '9') < 0;

    private static BackendException NotAuthorized(string message) => new(BackendErrorCode.NotAuthorized, message);

    /// <summary>A new player with its first session, both in one transaction: no account without a login.</summary>
    private async Task<SessionGrant> CreateAsync(NewPlayer player, CancellationToken cancellationToken)
    {
        var (session, refresh) = NewTokens();
        var playerId = await core.Store.CreatePlayerAsync(
            player,
            [new NewToken(Tokens.Hash(session.Token), TokenKind.Session, session.ExpiresAt.ToUnixTimeMilliseconds()), new NewToken(Tokens.Hash(refresh.Token), TokenKind.Refresh, refresh.ExpiresAt.ToUnixTimeMilliseconds())],
            cancellationToken).ConfigureAwait(false);
        return Grant(playerId, session, refresh, newlyCreated: true);
    }

    private async Task<SessionGrant> IssueAsync(long playerId, bool newlyCreated, CancellationToken cancellationToken)
    {
        var (session, refresh) = NewTokens();
        await core.Store.InsertTokensAsync(
            [
                new StoredToken(Tokens.Hash(session.Token), TokenKind.Session, playerId, session.ExpiresAt.ToUnixTimeMilliseconds()),
                new StoredToken(Tokens.Hash(refresh.Token), TokenKind.Refresh, playerId, refresh.ExpiresAt.ToUnixTimeMilliseconds()),
            ],
            core.NowMs,
            cancellationToken).ConfigureAwait(false);
        return Grant(playerId, session, refresh, newlyCreated);
    }

    private ((string Token, DateTimeOffset ExpiresAt) Session, (string Token, DateTimeOffset ExpiresAt) Refresh) NewTokens()
    {
        var now = core.Now;
        return ((Tokens.New(), now + core.Options.SessionLifetime), (Tokens.New(), now + core.Options.RefreshLifetime));
    }

    private static SessionGrant Grant(long playerId, (string Token, DateTimeOffset ExpiresAt) session, (string Token, DateTimeOffset ExpiresAt) refresh, bool newlyCreated)
    {
        var id = PlayerIds.Format(playerId);
        return new SessionGrant(id, new EntityKey(id, EntityKey.PlayerType), session.Token, session.ExpiresAt, refresh.Token, refresh.ExpiresAt, newlyCreated);
    }
}
