/*
 * Signs a player in to the social network and fetches profiles and pictures through the
 * GameServerConnection it is given. It holds no session of its own: the sign-in's answer is handed
 * to the caller, who passes an access token back in for each profile. Wire answers are turned into
 * the SDK's types by SocialAnswers, while pictures are returned as bytes.
 */
using System.Globalization;
using System.Net.Http.Headers;
using Platform.Sdk.Social;
using Wire = Quillmoor.Contracts;

namespace Platform.Sdk.Server;

/// <summary>The social network's calls on a game server over HTTP.</summary>
public sealed class HttpSocialClient : ISocialNetworkClient
{
    private readonly GameServerConnection server;

    public HttpSocialClient(GameServerConnection server)
    {
        ArgumentNullException.ThrowIfNull(server);
        this.server = server;
    }

    public async Task<SocialSignIn> SignInAsync(string name, string password, bool createAccount, CancellationToken cancellationToken)
    {
        // never repeated on its own: failed tries count towards the server's lock-out
        var response = await server.SendAsync(() => new HttpRequestMessage(HttpMethod.Post, "v1/social/sign-in") { Content = GameServerConnection.JsonBody(new Wire.SocialSignInBody(name, password, createAccount)) }, false, cancellationToken).ConfigureAwait(false);
        return SocialAnswers.SignIn(await GameServerConnection.ReadAsync<Wire.SocialSession>(response, cancellationToken).ConfigureAwait(false));
    }

    public async Task<SocialUser> GetUserAsync(string accessToken, string id, CancellationToken cancellationToken)
    {
        var response = await server.SendAsync(
            () =>
            {
                // Each try needs a new message, so request and header are built inside the
                // factory. The id is escaped into a single path segment.
                var request = new HttpRequestMessage(HttpMethod.Get, "v1/social/users/" + Uri.EscapeDataString(id));
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
                return request;
            },
            true,
            cancellationToken).ConfigureAwait(false);
        return SocialAnswers.User(await GameServerConnection.ReadAsync<Wire.SocialUser>(response, cancellationToken).ConfigureAwait(false));
    }

    public async Task<byte[]> GetPictureAsync(string id, int width, int height, CancellationToken cancellationToken)
    {
        // Invariant formatting keeps the numbers plain: id "a b" at 50 by 50 gives
        // v1/social/users/a%20b/picture?type=square&width=50&height=50.
        var path = string.Format(CultureInfo.InvariantCulture, "v1/social/users/{0}/picture?type=square&width={1}&height={2}", Uri.EscapeDataString(id), width, height);
        // No access token is sent, so a picture can be fetched without a sign-in, given a user's
        // id.
        var response = await server.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, path), true, cancellationToken).ConfigureAwait(false);
        return await GameServerConnection.ReadBytesAsync(response, cancellationToken).ConfigureAwait(false);
    }
}
