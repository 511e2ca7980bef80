namespace Quillmoor.Backend;

/// <summary>Our own social network: accounts, access tokens, users by id and their pictures.</summary>
public sealed class SocialNetwork
{
    /// <summary>The id that names the token's own user.</summary>
    public const string Me = "me";

    internal SocialNetwork()
    {
    }

    public Task<SocialSession> SignInAsync(SocialSignInRequest request, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>The user of a live access token; <see cref="BackendErrorCode.NotAuthorized"/> otherwise.</summary>
    public Task<SocialUser> AuthenticateAsync(string accessToken, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>A user by id, or the token's own user for <see cref="Me"/>; the token must be live.</summary>
    public Task<SocialUser> GetUserAsync(string accessToken, string id, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>A user's square picture as PNG; each side clamped to 1..<see cref="Players.MaxPictureSize"/>.</summary>
    public Task<byte[]> GetPictureAsync(string id, int width, int height, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();
}
