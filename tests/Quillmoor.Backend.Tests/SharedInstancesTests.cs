/*
 * Runs two backends on one PostgreSQL store and one Redis, as a scaled-out server would, and
 * checks that what one writes the other shows. The instances share rankings and profile changes
 * only if they use the same key prefix, so each test makes one random prefix and passes it to
 * both. The last test instead moves from a backend without Redis to one with an empty key space
 * and expects the same ranking.
 */
namespace Quillmoor.Backend.Tests;

[Collection(ServersCollection.Name)]
public sealed class SharedInstancesTests : BackendSuite
{
    private readonly ServersFixture servers;

    public SharedInstancesTests(ServersFixture servers)
        : base(new PostgresStoreFactory(servers))
    {
        this.servers = servers;
    }

    [SkippableFact]
    public async Task TwoInstancesOnOneStoreAndOneRedisRankEachOthersSubmitsAtOnce()
    {
        var redis = await servers.RedisAsync();
        var prefix = "shared-" + Guid.NewGuid().ToString("N") + ":";
        var first = await OpenAsync(o => o with { RedisEndpoint = redis.Endpoint, RedisKeyPrefix = prefix });
        var second = await OpenAsync(o => o with { RedisEndpoint = redis.Endpoint, RedisKeyPrefix = prefix });
        var ann = (await RegisterAsync(first, "Ann")).PlayerId;
        var ben = (await RegisterAsync(second, "Ben")).PlayerId;
        await first.Players.SetDisplayNameAsync(ann, "Ann on one");

        await SubmitAsync(first, ann, 300);
        // Read through the second instance with no delay or polling: the score and the name set on
        // the first must already be there.
        Assert.Equal([(ann, 300, "Ann on one")], (await TopAsync(second)).Select(e => (e.PlayerId, e.StatValue, e.DisplayName)));

        await SubmitAsync(second, ben, 300);
        await SubmitAsync(second, ann, 200);
        // Ann's later 200 does not replace her 300. Both players then stand at 300, and Ann is
        // ahead because she reached it first.
        Assert.Equal([ann, ben], (await TopAsync(first)).Select(e => e.PlayerId));
        // Positions count from zero, so Ben in second place has position 1. A count of 1 returns
        // only his own entry.
        Assert.Equal(1, Assert.Single(await AroundAsync(first, ben, 1)).Position);

        await SubmitAsync(first, ben, 301);
        // One point more breaks the tie, so Ben's 301 moves him ahead of Ann's 300.
        Assert.Equal([ben, ann], (await TopAsync(second)).Select(e => e.PlayerId));
        await second.Players.SetDisplayNameAsync(ann, "Ann renamed");
        Assert.Equal("Ann renamed", (await TopAsync(first))[1].DisplayName);
    }

    [SkippableFact]
    public async Task InstancesThatShareRedisKeepTheProfilesTheyReadUntilAnyOfThemChangesOne()
    {
        var redis = await servers.RedisAsync();
        var prefix = "profiles-" + Guid.NewGuid().ToString("N") + ":";
        var first = await OpenAsync(o => o with { RedisEndpoint = redis.Endpoint, RedisKeyPrefix = prefix });
        var second = await OpenAsync(o => o with { RedisEndpoint = redis.Endpoint, RedisKeyPrefix = prefix });
        var ann = (await RegisterAsync(first, "Ann")).PlayerId;
        var ben = (await RegisterAsync(first, "Ben")).PlayerId;
        await first.Players.SetDisplayNameAsync(ann, "Ann first");
        await first.Players.SetDisplayNameAsync(ben, "Ben first");
        await SubmitAsync(first, ann, 300);
        await SubmitAsync(first, ben, 200);
        // This read also makes the second instance keep both profiles, which the steps below
        // depend on.
        Assert.Equal(["Ann first", "Ben first"], (await TopAsync(second)).Select(e => e.DisplayName));

        // a page reads the profiles it kept, not the store: a row changed behind the backends' backs stays unseen
        await Store.ScalarAsync("UPDATE players SET display_name = 'Ann in the store' WHERE id = @id", ("id", Convert.ToInt64(ann, 16)));
        Assert.Equal(["Ann first", "Ben first"], (await TopAsync(second)).Select(e => e.DisplayName));

        // a change through either instance is seen by both at once, with every other row read again
        await first.Players.SetDisplayNameAsync(ben, "Ben second");
        Assert.Equal(["Ann in the store", "Ben second"], (await TopAsync(second)).Select(e => e.DisplayName));
        Assert.Equal(["Ann in the store", "Ben second"], (await TopAsync(first)).Select(e => e.DisplayName));
    }

    [SkippableFact]
    public async Task AnEmptyRedisIsFilledFromTheStoreAtStart()
    {
        var redis = await servers.RedisAsync();
        // Opened without a Redis endpoint, so its submits go to the store and leave nothing in
        // Redis.
        var local = await OpenAsync();
        var players = new List<string>();
        for (var k = 0; k < 5; k++)
        {
            players.Add((await RegisterAsync(local, "Player" + k)).PlayerId);
            // Scores come out as 0, 10, 20, 0, 10. The two tied pairs make the comparison cover
            // tie order as well as values.
            await SubmitAsync(local, players[k], 10 * (k % 3));
        }

        var expected = (await TopAsync(local)).Select(e => (e.Position, e.PlayerId, e.StatValue)).ToList();
        await CloseAsync(local);

        // The prefix is new, so no ranking exists under it and the list can only come from the
        // store.
        var shared = await OpenAsync(o => o with { RedisEndpoint = redis.Endpoint, RedisKeyPrefix = "fill-" + Guid.NewGuid().ToString("N") + ":" });
        Assert.Equal(expected, (await TopAsync(shared)).Select(e => (e.Position, e.PlayerId, e.StatValue)));
    }
}
