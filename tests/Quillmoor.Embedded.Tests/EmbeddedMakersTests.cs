/*
 * Drives the makers' services through the client interface of an embedded backend, and plays the
 * maker's part on the backend object that GetAsync returns. One test follows events, configuration
 * and messages through a registered player; the other shows that a client without a login is
 * refused.
 */
using System.Text.Json;
using Platform.Sdk.Backend;
using Platform.Sdk.Server;
using Quillmoor.Backend;
using Quillmoor.Contracts;
using Quillmoor.TestServers;

namespace Quillmoor.Embedded.Tests;

/// <summary>The makers' services of the embedded backend: the game's events land in its own store, and its configuration and messages are served from there.</summary>
public sealed class EmbeddedMakersTests
{
    [Fact]
    public async Task EventsLandInTheGamesOwnStoreOnceAndItsConfigurationAndMessagesAreServedWithTheirTag()
    {
        using var folder = new TempFolder();
        var embedded = new EmbeddedGameBackend(folder.Path);
        await using (embedded)
        {
            var client = (IMakersClient)embedded.Backend;
            var player = (await embedded.Backend.RegisterAsync("Guest1000000001", "1234567890", "a@players.test", CancellationToken.None)).Id;
            var batch = new EventBatchBody("inst", "run", [new EventItem(1, "game_over", null, DateTimeOffset.UtcNow), new EventItem(2, "reach_9_level", null, DateTimeOffset.UtcNow)]);

            // The first number counts the events newly stored and the second those already known,
            // so sending the same batch again turns (2, 0) into (0, 2).
            Assert.Equal(new EventBatchAnswer(2, 0), await client.SendEventsAsync(batch, CancellationToken.None));
            Assert.Equal(new EventBatchAnswer(0, 2), await client.SendEventsAsync(batch, CancellationToken.None));
            var refused = await Assert.ThrowsAsync<BackendCallException>(() => client.SendEventsAsync(batch with { Installation = "not an id" }, CancellationToken.None));
            Assert.Equal(BackendErrorCode.InvalidParams, refused.Code);

            var none = (await client.GetConfigAsync(null, CancellationToken.None))!;
            Assert.Equal(0, none.Config.Version);
            // Sending back the tag of the current configuration yields null, meaning that nothing
            // has changed.
            Assert.Null(await client.GetConfigAsync(none.ETag, CancellationToken.None));

            var backend = await embedded.GetAsync(CancellationToken.None);
            // Publishing takes two steps: the inner call creates a version, and its number is then
            // published.
            await backend.Config.PublishAsync((await backend.Config.CreateVersionAsync(ConfigDocument.Empty.WithValue("hammer_cost_factor", JsonSerializer.SerializeToElement(10)), "maker")).Version, "maker");
            // The message is valid from a minute ago until tomorrow, so it is current when the
            // player asks.
            await backend.Messages.SendAsync(new MessageDraft("Hello", "From the makers", null, MessageTarget.Player, player, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddDays(1)), "maker");

            // The tag from before the publication no longer matches, so this time the
            // configuration itself comes back.
            var fetched = (await client.GetConfigAsync(none.ETag, CancellationToken.None))!;
            Assert.Equal(10, fetched.Config.Values!["hammer_cost_factor"].GetInt32());
            var message = Assert.Single(await client.GetMessagesAsync(CancellationToken.None));
            await client.MarkMessageShownAsync(message.Id, CancellationToken.None);
            // A message marked as shown isn't served to this player again.
            Assert.Empty(await client.GetMessagesAsync(CancellationToken.None));
            Assert.Equal(BackendErrorCode.NotFound, (await Assert.ThrowsAsync<BackendCallException>(() => client.MarkMessageShownAsync("999", CancellationToken.None))).Code);
            // Three sends leave two stored events: the repeat added none, and neither did the
            // refused batch.
            Assert.Equal(2L, await backend.Events.CountStoredAsync());
        }
    }

    [Fact]
    public async Task WithoutALoginTheMakersServicesAreRefusedAsNotAuthorized()
    {
        using var folder = new TempFolder();
        var embedded = new EmbeddedGameBackend(folder.Path);
        await using (embedded)
        {
            // Nobody registers or logs in on this backend, and that alone causes the refusal.
            var client = (IMakersClient)embedded.Backend;

            var refused = await Assert.ThrowsAsync<BackendCallException>(() => client.GetMessagesAsync(CancellationToken.None));

            Assert.Equal(BackendErrorCode.NotAuthorized, refused.Code);
        }
    }
}
