/*
 * Tests how a player's stored objects are written, replaced, read and kept from other players, and
 * that a game event is accepted. Each test registers its own players on a fresh server, builds the
 * objects address from the owner's player id, and varies whose session token goes with the
 * request. Writes answer 204 without a body, so their effect is checked by reading the objects
 * back.
 */
using System.Net;

namespace Quillmoor.Server.Tests.Api;

public sealed class EntityApiTests : IAsyncLifetime
{
    /// <summary>
    /// The server must return this text character for character. Forms such as 150.0 and the
    /// seven-digit fraction of a second would easily change if the text were parsed and written
    /// anew.
    /// </summary>
    private const string PlayerData = "{\"Diamonds\":150.0,\"HScores\":2048.0,\"Scores\":512.0,\"Board\":[[0,1,0,0,0]],\"SDate\":\"2026-12-24T10:20:30.1234567Z\",\"Con\":false,\"Lvl\":11}";

    private InMemoryServer server = null!;

    public async Task InitializeAsync() => server = await InMemoryServer.StartAsync();

    [Fact]
    public async Task TheOwnerWritesAndReadsItsObjectsEscapedOrAsJSON()
    {
        var owner = await server.RegisterAsync("Guest1000000001");
        var path = Objects(owner.PlayerId);
        // Writes a different value first, so that the final read can tell a replacement from a
        // write that was ignored.
        using (var first = await server.SendAsync(HttpMethod.Put, path, owner.SessionToken, new { objects = new[] { new { objectName = "PlayerData", escapedDataObject = "{\"Diamonds\":1.0}" } } }))
        {
            await Answers.ReadJsonAsync(first, 204);
        }

        using (var replaced = await server.SendAsync(HttpMethod.Put, path, owner.SessionToken, new { objects = new[] { new { objectName = "PlayerData", escapedDataObject = PlayerData } } }))
        {
            await Answers.ReadJsonAsync(replaced, 204);
        }

        // With escapeObject=true the object comes back as a string in escapedDataObject; with
        // false it comes as nested JSON in dataObject.
        var escaped = await server.GetJsonAsync(path + "?escapeObject=true", owner.SessionToken);
        var plain = await server.GetJsonAsync(path + "?escapeObject=false", owner.SessionToken);

        // Exactly one object proves that the second write under the same name replaced the first
        // and did not add to it.
        var one = Assert.Single(escaped["objects"]!.AsArray())!;
        Assert.Equal("PlayerData", (string)one["objectName"]!);
        Assert.Equal(PlayerData, (string)one["escapedDataObject"]!);
        var parsed = Assert.Single(plain["objects"]!.AsArray())!["dataObject"]!;
        Assert.Equal(11, (int)parsed["Lvl"]!);
        Assert.Equal(1, (int)parsed["Board"]![0]![1]!);
    }

    [Fact]
    public async Task AnotherPlayersObjectsAreForbiddenToWriteAndToRead()
    {
        var owner = await server.RegisterAsync("Guest1000000001");
        var intruder = await server.RegisterAsync("Guest1000000002");
        var path = Objects(owner.PlayerId);
        using (var own = await server.SendAsync(HttpMethod.Put, path, owner.SessionToken, new { objects = new[] { new { objectName = "PlayerData", escapedDataObject = PlayerData } } }))
        {
            await Answers.ReadJsonAsync(own, 204);
        }

        // The body is well formed, so ownership is the only ground for refusal, and an overwrite
        // with "{}" would show in the last read.
        using (var write = await server.SendAsync(HttpMethod.Put, path, intruder.SessionToken, new { objects = new[] { new { objectName = "PlayerData", escapedDataObject = "{}" } } }))
        {
            await Answers.ReadErrorAsync(write, HttpStatusCode.Forbidden, 2002);
        }

        using (var read = await server.SendAsync(HttpMethod.Get, path, intruder.SessionToken))
        {
            await Answers.ReadErrorAsync(read, HttpStatusCode.Forbidden, 2002);
        }

        // No session at all is a different refusal: 401 with code 2001, against 403 with code 2002
        // for another player's session.
        using (var anonymous = await server.SendAsync(HttpMethod.Get, path, null))
        {
            await Answers.ReadErrorAsync(anonymous, HttpStatusCode.Unauthorized, 2001);
        }

        // Without escapeObject in the address, the answer still uses the escaped form.
        var kept = await server.GetJsonAsync(path, owner.SessionToken);
        Assert.Equal(PlayerData, (string)kept["objects"]![0]!["escapedDataObject"]!);
    }

    [Fact]
    public async Task AnEventIsTakenForALoggedInPlayer()
    {
        var player = await server.RegisterAsync("Guest1000000001");

        using var answer = await server.SendAsync(HttpMethod.Post, "/v1/players/me/events", player.SessionToken, new { eventName = "game_state_qwerty", body = new { qwerty = "started" } });

        await Answers.ReadJsonAsync(answer, 204);
    }

    private static string Objects(string playerId) => $"/v1/entities/title_player_account/{playerId}/objects";

    public async Task DisposeAsync() => await server.DisposeAsync();
}
