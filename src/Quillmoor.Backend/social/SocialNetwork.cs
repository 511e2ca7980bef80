/*
 * Signs social accounts in by name and password and answers later calls that carry the access
 * token it issued. A sign-in passes the throttle, finds or creates the account, then stores a
 * hashed token and returns the plain one in the session. Later calls hash the token they are given
 * and look that hash up to learn the internal user id. Users have two ids: the store's internal
 * one, used between these methods, and a public one, formatted as text for callers. The class
 * holds no state beyond the shared core, so accounts and tokens live in the store.
 */
namespace Quillmoor.Backend;

/// <summary>Our own social network: accounts, access tokens, users by id and their pictures.</summary>
public sealed class SocialNetwork
{
    /// <summary>The id that names the token's own user.</summary>
    public const string Me = "me";

    private readonly BackendCore core;

    internal SocialNetwork(BackendCore core)
    {
        this.core = core;
    }

    /// <summary>Signs in a social account with its name and password; creates it when asked and the name is free.</summary>
    public async Task<SocialSession> SignInAsync(SocialSignInRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        var name = InputRules.DisplayName(request.Name, "social account name");
        InputRules.Password(request.Password);
        // The lower-cased name serves both the account lookup and the throttle, so "Anna" and
        // "ANNA" reach one account and share one count of failures.
        var key = name.ToLowerInvariant();
        // Asked before the password is hashed or verified; the answer is kept because
        // SucceededAsync needs it after a correct password.
        var seen = await core.Throttle.BeforeCheckAsync("social:" + key, request.ClientAddress, cancellationToken).ConfigureAwait(false);
        var found = await core.Store.FindSocialUserByNameAsync(key, cancellationToken).ConfigureAwait(false);
        long userId;
        var created = false;
        if (found is null)
        {
            if (!request.CreateAccount)
            {
                throw new BackendException(BackendErrorCode.AccountNotFound, "No social account has that name.");
            }

            var hash = await core.Hashing.HashAsync(request.Password, cancellationToken).ConfigureAwait(false);
            // Two sign-ins can both find the name free; the store refuses a taken name, so only
            // one of them creates the account.
            userId = await core.Store.CreateSocialUserAsync(name, key, hash, core.NowMs, cancellationToken).ConfigureAwait(false);
            created = true;
        }
        else
        {
            if (!await core.Hashing.VerifyAsync(found.PasswordHash, request.Password, cancellationToken).ConfigureAwait(false))
            {
                await core.Throttle.FailedAsync("social:" + key, request.ClientAddress).ConfigureAwait(false);
                throw new BackendException(BackendErrorCode.InvalidUsernameOrPassword, "The name or the password is wrong.");
            }

            await core.Throttle.SucceededAsync("social:" + key, request.ClientAddress, seen).ConfigureAwait(false);
            (userId, name) = (found.UserId, found.Name);
        }

        var token = Tokens.New();
        var expires = core.Now + core.Options.SessionLifetime;
        // Only the token's hash is stored, so the plain token cannot be read back later and the
        // session returned below is where the caller gets it.
        await core.Store.InsertTokensAsync([new StoredToken(Tokens.Hash(token), TokenKind.Social, userId, expires.ToUnixTimeMilliseconds())], core.NowMs, cancellationToken).ConfigureAwait(false);
        // Creating or finding the account gave only the internal id, so the user is read again for
        // the public id the session carries.
        var user = await UserAsync(userId, cancellationToken).ConfigureAwait(false);
        // For an existing account the name is the stored spelling, not the one just typed.
        return new SocialSession(user.Id, name, token, expires, created);
    }

    /// <summary>The user of a live access token; <see cref="BackendErrorCode.NotAuthorized"/> otherwise.</summary>
    public async Task<SocialUser> AuthenticateAsync(string accessToken, CancellationToken cancellationToken = default) =>
        await UserAsync(await AuthenticateUserIdAsync(accessToken, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);

    /// <summary>A user by id, or the token's own user for <see cref="Me"/>; the token must be live.</summary>
    public async Task<SocialUser> GetUserAsync(string accessToken, string id, CancellationToken cancellationToken = default)
    {
        // The token is checked before the id is looked at, so a dead token gives NotAuthorized
        // even when the id is unknown.
        var caller = await AuthenticateUserIdAsync(accessToken, cancellationToken).ConfigureAwait(false);
        if (id == Me)
        {
            return await UserAsync(caller, cancellationToken).ConfigureAwait(false);
        }

        return await UserAsync(await UserIdOfAsync(id, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
    }

    /// <summary>A user's square picture as PNG; each side clamped to 1..<see cref="Players.MaxPictureSize"/>.</summary>
    public async Task<byte[]> GetPictureAsync(string id, int width, int height, CancellationToken cancellationToken = default)
    {
        // Called only for its exception: an id that names no user ends in NotFound instead of a
        // picture.
        await UserIdOfAsync(id, cancellationToken).ConfigureAwait(false);
        // The picture is drawn from the id's text, so nothing is loaded from the store for it.
        return Identicon.Png("social:" + id, width, height);
    }

    internal async Task<long> AuthenticateUserIdAsync(string accessToken, CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(accessToken))
        {
            throw new BackendException(BackendErrorCode.NotAuthorized, "A social access token is needed.");
        }

        var stored = await core.Store.FindTokenAsync(Tokens.Hash(accessToken), TokenKind.Social, cancellationToken).ConfigureAwait(false);
        // The expiry moment itself is already too late: a token expiring at 5000 ms is accepted at
        // 4999 and refused at 5000.
        return stored is not null && stored.ExpiresAt > core.NowMs
            ? stored.OwnerId
            : throw new BackendException(BackendErrorCode.NotAuthorized, "The social access token is not valid or has expired; sign in again.");
    }

    /// <summary>
    /// Shared by the lookups below, so a malformed id and a well-formed one without a user get the
    /// same answer.
    /// </summary>
    private static BackendException NoSuchUser() => new(BackendErrorCode.NotFound, "No social user has that id.");

    private async Task<SocialUser> UserAsync(long userId, CancellationToken cancellationToken)
    {
        var (publicId, name) = await core.Store.GetSocialUserAsync(userId, cancellationToken).ConfigureAwait(false) ?? throw NoSuchUser();
        return new SocialUser(PlayerIds.FormatSocial(publicId), name);
    }

    /// <summary>The store's id of the user an outside id names.</summary>
    private async Task<long> UserIdOfAsync(string id, CancellationToken cancellationToken) =>
        PlayerIds.TryParseSocial(id, out var publicId) && await core.Store.FindSocialUserByPublicIdAsync(publicId, cancellationToken).ConfigureAwait(false) is { } userId
            ? userId
            : throw NoSuchUser();
}
