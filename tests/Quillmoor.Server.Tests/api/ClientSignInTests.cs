using Platform.Sdk.Server;
using Quillmoor.Tests.Shared;

namespace Quillmoor.Server.Tests.Api;

/// <summary>The HTTP path: the game's own client sends its guest's session when the player signs in.</summary>
public sealed class ClientSignInTests
{
    [Fact]
    public async Task AGuestSigningInOverHttpJoinsTheSignedInPlayer()
    {
        await using var server = await InMemoryServer.StartAsync();
        using var connection = new GameServerConnection(new Uri("http://localhost/"), handler: server.CreateHandler());

        await ClientSignIns.GuestsJoinTheSignedInPlayerAsync(() => new HttpBackendClient(connection), new HttpSocialClient(connection));
    }
}
