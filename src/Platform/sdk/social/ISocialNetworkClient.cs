namespace Platform.Sdk.Social;

/// <summary>
/// The game server's social network as tasks: sign-in with a name and password that issues an
/// access token, users by id, and square pictures as PNG. Failures are
/// <see cref="Backend.BackendCallException"/>s.
/// </summary>
public interface ISocialNetworkClient
{
    Task<SocialSignIn> SignInAsync(string name, string password, bool createAccount, CancellationToken cancellationToken);

    /// <summary>The user <paramref name="id"/>, or the token's own for "me".</summary>
    Task<SocialUser> GetUserAsync(string accessToken, string id, CancellationToken cancellationToken);

    Task<byte[]> GetPictureAsync(string id, int width, int height, CancellationToken cancellationToken);
}
