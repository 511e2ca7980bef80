using System.Globalization;
using StackExchange.Redis;

namespace ServerLoad;

/// <summary>
/// Redis's own sorted-set commands at the same size and rates, from the same generator: the
/// floor under what a server in front of a store can answer.
/// </summary>
internal sealed class RedisFloor(IDatabase redis, int players, Random random)
{
    private const string Key = "floor:HighScoreLog2";
    private const int LoadBatch = 10_000;

    // encoded high scores up to 2^30, the band real games reach
    private const long SeedBand = 30_000_000;
    private readonly long[] best = new long[players];

    public async Task LoadAsync()
    {
        await redis.KeyDeleteAsync(Key).ConfigureAwait(false);
        for (var first = 0; first < players; first += LoadBatch)
        {
            var entries = new SortedSetEntry[Math.Min(LoadBatch, players - first)];
            for (var i = 0; i < entries.Length; i++)
            {
                best[first + i] = random.NextInt64(0, SeedBand);
                entries[i] = new SortedSetEntry(Member(first + i), best[first + i]);
            }

            await redis.SortedSetAddAsync(Key, entries).ConfigureAwait(false);
        }
    }

    /// <summary>ZADD … GT: the store keeps the higher value by itself.</summary>
    public async Task<bool> SubmitAsync(long n)
    {
        var player = (int)(n % players);
        var value = SubmitValues.Next(n, ref best[player], random);
        await redis.SortedSetAddAsync(Key, Member(player), value, SortedSetWhen.GreaterThan).ConfigureAwait(false);
        return true;
    }

    /// <summary>ZREVRANGE 0 99 WITHSCORES.</summary>
    public async Task<bool> TopAsync(long _)
    {
        var rows = await redis.SortedSetRangeByRankWithScoresAsync(Key, 0, 99, Order.Descending).ConfigureAwait(false);
        return rows.Length == Math.Min(100, players);
    }

    /// <summary>ZREVRANK, then ZREVRANGE of the rows around that rank.</summary>
    public async Task<bool> AroundAsync(long _)
    {
        var player = random.Next(players);
        var rank = await redis.SortedSetRankAsync(Key, Member(player), Order.Descending).ConfigureAwait(false);
        if (rank is not { } at)
        {
            return false;
        }

        var first = Math.Max(0, at - (ServerApi.AroundRows / 2));
        var rows = await redis.SortedSetRangeByRankWithScoresAsync(Key, first, first + ServerApi.AroundRows - 1, Order.Descending).ConfigureAwait(false);
        return rows.Length > 0;
    }

    private static RedisValue Member(int player) => "player:" + player.ToString(CultureInfo.InvariantCulture);
}
