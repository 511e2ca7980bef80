namespace Quillmoor.Backend;

/// <summary>Registration, logins and sessions of players.</summary>
public sealed class Accounts
{
    internal Accounts()
    {
    }

    /// <summary>A new user-name account, logged in at once.</summary>
    public Task<SessionGrant> RegisterAsync(RegisterRequest request, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    public Task<SessionGrant> LoginAsync(LoginRequest request, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>Logs in the player linked to the social user of the token, creating one when asked.</summary>
    public Task<SessionGrant> LoginWithSocialAsync(SocialLoginRequest request, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>Exchanges a refresh token, once, for a new session and refresh token.</summary>
    public Task<SessionGrant> RefreshAsync(string refreshToken, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>The player id of a live session token; <see cref="BackendErrorCode.NotAuthorized"/> otherwise.</summary>
    public Task<string> AuthenticateAsync(string sessionToken, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>A password hash in the stored format, for bulk seeding with one shared hash.</summary>
    public static string HashPassword(string password) => throw new NotImplementedException();
}
