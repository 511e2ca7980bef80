/*
 * Passes each social call through EmbeddedCalls.Run to the library's Social service; SocialAnswers
 * converts sign-in and user results to the types this client returns, while picture bytes go back
 * unconverted.
 */
using Platform.Sdk.Social;
using Lib = Quillmoor.Backend;

namespace Quillmoor.Embedded;

/// <summary>The social network's calls answered by the game server's library in this process.</summary>
public sealed class EmbeddedSocialClient : ISocialNetworkClient
{
    private readonly EmbeddedGameBackend embedded;

    public EmbeddedSocialClient(EmbeddedGameBackend embedded)
    {
        ArgumentNullException.ThrowIfNull(embedded);
        // EmbeddedGameBackend passes itself here from its own constructor, before its Social
        // property is set, so the reference is only stored now and first used when a call comes.
        this.embedded = embedded;
    }

    /// <summary>
    /// The token is given both to the library call and to the runner around it, as in the other
    /// calls.
    /// </summary>
    public Task<SocialSignIn> SignInAsync(string name, string password, bool createAccount, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            async b => SocialAnswers.SignIn(await b.Social.SignInAsync(new Lib.SocialSignInRequest(name, password, createAccount), cancellationToken).ConfigureAwait(false)),
            cancellationToken);

    public Task<SocialUser> GetUserAsync(string accessToken, string id, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            async b => SocialAnswers.User(await b.Social.GetUserAsync(accessToken, id, cancellationToken).ConfigureAwait(false)),
            cancellationToken);

    public Task<byte[]> GetPictureAsync(string id, int width, int height, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(embedded, b => b.Social.GetPictureAsync(id, width, height, cancellationToken), cancellationToken);
}
