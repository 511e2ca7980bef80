/*
 * Runs shared refusal and cheat scenarios through the game's HTTP client against an in-memory
 * server, and compares the documented error codes with the BackendErrorCode enum. The scenarios
 * live in ClientRefusals and ClientCheats; the tests here supply only the connection and a way to
 * make clients.
 */
using Platform.Sdk.Server;
using Quillmoor.Contracts;
using Quillmoor.Tests.Shared;

namespace Quillmoor.Server.Tests.Api;

/// <summary>The HTTP path: the game's own client, on the server, meets refusals with the documented codes.</summary>
public sealed class ErrorCodeTests
{
    [Theory]
    [MemberData(nameof(ClientRefusals.Cases), MemberType = typeof(ClientRefusals))]
    public async Task ARefusalOverHttpCarriesTheDocumentedCode(string refusal, string codeName)
    {
        await using var server = await InMemoryServer.StartAsync();
        // Declared after the server, so it is disposed first, while the server is still running.
        using var connection = new GameServerConnection(new Uri("http://localhost/"), handler: server.CreateHandler());

        await ClientRefusals.RefusedAsDocumentedAsync(() => new HttpBackendClient(connection), refusal, codeName);
    }

    [Theory]
    [MemberData(nameof(ClientCheats.Cases), MemberType = typeof(ClientCheats))]
    public async Task ACheatOverHttpIsRefusedWithItsCodeAndNothingOfItIsRanked(string cheat, string codeName)
    {
        await using var server = await InMemoryServer.StartAsync();
        using var connection = new GameServerConnection(new Uri("http://localhost/"), handler: server.CreateHandler());

        await ClientCheats.RefusedAsync(() => new HttpBackendClient(connection), Games.HonestPlay.Balance, Games.HonestPlay.PlayUntil, cheat, codeName);
    }

    [Fact]
    public void EveryCodeOfTheErrorsTableIsTheContracts()
    {
        var documented = ServerApiDocs.ErrorCodes();

        // Assert.All passes on an empty collection, so a table that yields no codes has to fail
        // here.
        Assert.NotEmpty(documented);
        // Enum.Parse throws for a name the enum lacks, so a missing name fails the test just as a
        // different number does.
        Assert.All(documented, code => Assert.Equal(code.Value, (int)Enum.Parse<BackendErrorCode>(code.Key)));
    }
}
