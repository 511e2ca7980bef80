using System.Collections.Concurrent;
using System.Globalization;
using StackExchange.Redis;

namespace Quillmoor.Backend.Redis;

/// <summary>
/// The rank index that every instance shares: per statistic a Redis sorted set scored by the
/// value, and a hash from player to its member. Doubles hold every value exactly (at most
/// 10^9 &lt; 2^53), so the tie order lives in the member instead: the reaching order inverted,
/// as 16 hex digits, then the player id. Among equal scores the set orders members by their
/// bytes, so in the highest-first direction the earlier reacher comes first. Each operation is
/// one script, so every read and write is one atomic moment. When the connection comes back
/// after a loss, the store's rows are applied again, keeping the better of what each side has:
/// that refills a Redis that restarted empty, and catches up a value committed while Redis
/// could not be told.
/// </summary>
internal sealed class RedisRankIndex : IRankIndex
{
    private const int LoadBatch = 2000;

    private const string ApplyScript = """
        local kept = 0
        for k = 1, #ARGV, 3 do
          local old = redis.call('HGET', KEYS[2], ARGV[k])
          local better = true
          if old then
            local score = redis.call('ZSCORE', KEYS[1], old)
            if score and tonumber(score) >= tonumber(ARGV[k + 1]) then
              better = false
            else
              redis.call('ZREM', KEYS[1], old)
            end
          end
          if better then
            redis.call('ZADD', KEYS[1], ARGV[k + 1], ARGV[k + 2])
            redis.call('HSET', KEYS[2], ARGV[k], ARGV[k + 2])
            kept = kept + 1
          end
        end
        return kept
        """;

    // ARGV: player, then value and member, or nothing to remove the player
    private const string ReplaceScript = """
        local old = redis.call('HGET', KEYS[2], ARGV[1])
        if old then redis.call('ZREM', KEYS[1], old) end
        if #ARGV >= 3 then
          redis.call('ZADD', KEYS[1], ARGV[2], ARGV[3])
          redis.call('HSET', KEYS[2], ARGV[1], ARGV[3])
        else
          redis.call('HDEL', KEYS[2], ARGV[1])
        end
        return 1
        """;

    private const string GetScript = """
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        if not member then return false end
        return {member, redis.call('ZSCORE', KEYS[1], member), redis.call('ZREVRANK', KEYS[1], member)}
        """;

    private const string RangeScript = """
        return {redis.call('ZCARD', KEYS[1]), redis.call('ZREVRANGE', KEYS[1], ARGV[1], ARGV[2], 'WITHSCORES')}
        """;

    // the window rule of AroundWindow, in the script so the rank and the rows are one moment
    private const string AroundScript = """
        local total = redis.call('ZCARD', KEYS[1])
        local count = tonumber(ARGV[2])
        local member = redis.call('HGET', KEYS[2], ARGV[1])
        local rank = -1
        local start
        if member then
          rank = redis.call('ZREVRANK', KEYS[1], member)
          start = math.max(0, math.min(rank - math.floor((count - 1) / 2), total - count))
        else
          start = math.max(0, total - (count - 1))
          count = count - 1
        end
        if count <= 0 then return {total, rank, {}} end
        return {total, rank, redis.call('ZREVRANGE', KEYS[1], start, start + count - 1, 'WITHSCORES'), start}
        """;

    // the profiles' version starts at a random number, so a Redis emptied and counted up again
    // never comes back to a version an instance still holds profiles under
    private const string ProfilesVersionScript = """
        local version = redis.call('GET', KEYS[1])
        if not version then
            redis.call('SET', KEYS[1], ARGV[1])
            version = ARGV[1]
        end
        if ARGV[2] == '1' then
            version = redis.call('INCR', KEYS[1])
        end
        return tonumber(version)
        """;

    private readonly ConnectionMultiplexer connection;
    private readonly string keyPrefix;
    private readonly ConcurrentDictionary<string, Func<CancellationToken, Task<IReadOnlyList<RankRow>>>> loaders = new(StringComparer.Ordinal);
    private readonly TaskCompletionSource idle = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int active;
    private int closing;

    private RedisRankIndex(ConnectionMultiplexer connection, string keyPrefix)
    {
        this.connection = connection;
        this.keyPrefix = keyPrefix;
        connection.ConnectionRestored += (_, restored) =>
        {
            // the subscription link comes back too; one refill is enough
            if (restored.ConnectionType == ConnectionType.Interactive)
            {
                _ = RefillAsync();
            }
        };
    }

    public static async Task<RedisRankIndex> ConnectAsync(string endpoint, string keyPrefix)
    {
        ConfigurationOptions options;
        try
        {
            options = ConfigurationOptions.Parse(endpoint);
        }
        catch (ArgumentException)
        {
            throw new BackendException(BackendErrorCode.InvalidParams, "The Redis endpoint is not host:port.");
        }

        // keep reconnecting in the background rather than failing for good on a slow start
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 5000;
        options.SyncTimeout = 5000;
        options.AsyncTimeout = 5000;

        // while Redis is away, answer "unavailable" at once instead of queueing requests
        options.BacklogPolicy = BacklogPolicy.FailFast;
        var multiplexer = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        return new RedisRankIndex(multiplexer, keyPrefix);
    }

    public string Kind => "redis";

    public Task<RankedScore?> GetAsync(string statistic, long playerId, CancellationToken cancellationToken) =>
        RunAsync(async database =>
        {
            var result = await database.ScriptEvaluateAsync(GetScript, Keys(statistic), [PlayerField(playerId)]).ConfigureAwait(false);
            if (result.IsNull)
            {
                return (RankedScore?)null;
            }

            var parts = (RedisResult[])result!;
            return new RankedScore(ParseValue((string)parts[1]!), SequenceOf((string)parts[0]!), (long)parts[2]);
        });

    public Task ApplyAsync(string statistic, long playerId, int value, long sequence, CancellationToken cancellationToken) =>
        RunAsync(database => database.ScriptEvaluateAsync(ApplyScript, Keys(statistic), [PlayerField(playerId), value, Member(playerId, sequence)]));

    public Task ReplaceAsync(string statistic, long playerId, int? value, long sequence, CancellationToken cancellationToken) =>
        RunAsync(database => database.ScriptEvaluateAsync(ReplaceScript, Keys(statistic), value is { } kept ? [PlayerField(playerId), kept, Member(playerId, sequence)] : [PlayerField(playerId)]));

    public Task<RankWindow> RangeAsync(string statistic, long start, int count, CancellationToken cancellationToken) =>
        RunAsync(async database =>
        {
            var parts = (RedisResult[])(await database.ScriptEvaluateAsync(RangeScript, Keys(statistic), [start, start + count - 1]).ConfigureAwait(false))!;
            return new RankWindow(Rows((RedisResult[])parts[1]!, start), (long)parts[0], null);
        });

    public Task<RankWindow> AroundAsync(string statistic, long playerId, int count, CancellationToken cancellationToken) =>
        RunAsync(async database =>
        {
            var parts = (RedisResult[])(await database.ScriptEvaluateAsync(AroundScript, Keys(statistic), [PlayerField(playerId), count]).ConfigureAwait(false))!;
            var rank = (long)parts[1];
            var rows = parts.Length > 3 ? Rows((RedisResult[])parts[2]!, (long)parts[3]) : [];
            return new RankWindow(rows, (long)parts[0], rank < 0 ? null : rank);
        });

    public Task<long> CountAsync(string statistic, CancellationToken cancellationToken) =>
        RunAsync(database => database.SortedSetLengthAsync(Keys(statistic)[0]));

    public Task PingAsync(CancellationToken cancellationToken) => RunAsync(database => database.PingAsync());

    public Task<long> ProfilesVersionAsync(CancellationToken cancellationToken) => ProfilesVersionAsync(bump: false);

    public Task ProfilesChangedAsync(CancellationToken cancellationToken) => ProfilesVersionAsync(bump: true);

    public Task LoadAsync(string statistic, Func<CancellationToken, Task<IReadOnlyList<RankRow>>> loadRows, CancellationToken cancellationToken)
    {
        loaders[statistic] = loadRows;
        return RunAsync(async database =>
        {
            if (await database.KeyExistsAsync(Keys(statistic)[0]).ConfigureAwait(false))
            {
                return 0;
            }

            return await FillAsync(database, statistic, await loadRows(cancellationToken).ConfigureAwait(false)).ConfigureAwait(false);
        });
    }

    public async Task ReloadAsync(string statistic, Func<CancellationToken, Task<IReadOnlyList<RankRow>>> loadRows, CancellationToken cancellationToken)
    {
        await ClearAsync(statistic).ConfigureAwait(false);
        await LoadAsync(statistic, loadRows, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Drops the statistic's set, so the next load fills it from the store.</summary>
    public Task ClearAsync(string statistic) => RunAsync(database => database.KeyDeleteAsync(Keys(statistic)));

    /// <summary>
    /// Waits for the operations under way (a refill reading the store among them), refusing new
    /// ones, and closes the connection only then: nothing is cut off half-way or left to touch a
    /// closed connection or store.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Volatile.Write(ref closing, 1);
        if (Volatile.Read(ref active) == 0)
        {
            idle.TrySetResult();
        }

        await idle.Task.ConfigureAwait(false);
        await connection.DisposeAsync().ConfigureAwait(false);
    }

    internal static string Member(long playerId, long sequence) =>
        (long.MaxValue - sequence).ToString("X16", CultureInfo.InvariantCulture) + playerId.ToString("X16", CultureInfo.InvariantCulture);

    private static long SequenceOf(string member) => long.MaxValue - long.Parse(member.AsSpan(0, 16), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static long PlayerOf(string member) => long.Parse(member.AsSpan(16), NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    private static int ParseValue(string score) => (int)double.Parse(score, CultureInfo.InvariantCulture);

    private static RedisValue PlayerField(long playerId) => playerId;

    private static List<RankedRow> Rows(RedisResult[] flat, long start)
    {
        var rows = new List<RankedRow>(flat.Length / 2);
        for (var k = 0; k + 1 < flat.Length; k += 2)
        {
            rows.Add(new RankedRow(start + (k / 2), PlayerOf((string)flat[k]!), ParseValue((string)flat[k + 1]!)));
        }

        return rows;
    }

    /// <summary>Applies every row (the better of each side is kept), so instances that fill together agree.</summary>
    private async Task<int> FillAsync(IDatabase database, string statistic, IReadOnlyList<RankRow> rows)
    {
        var keys = Keys(statistic);
        for (var first = 0; first < rows.Count; first += LoadBatch)
        {
            var batch = rows.Skip(first).Take(LoadBatch).SelectMany(row => new RedisValue[] { PlayerField(row.PlayerId), row.Value, Member(row.PlayerId, row.Sequence) }).ToArray();
            await database.ScriptEvaluateAsync(ApplyScript, keys, batch).ConfigureAwait(false);
        }

        return rows.Count;
    }

    private async Task RefillAsync()
    {
        foreach (var (statistic, loadRows) in loaders)
        {
            try
            {
                await RunAsync(async database => await FillAsync(database, statistic, await loadRows(CancellationToken.None).ConfigureAwait(false)).ConfigureAwait(false)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is BackendException or RedisException)
            {
                // the store or Redis went away again; the next restored connection tries again
            }
        }
    }

    private Task<long> ProfilesVersionAsync(bool bump) =>
        RunAsync(async database => (long)await database.ScriptEvaluateAsync(
            ProfilesVersionScript,
            [keyPrefix + "profiles-version"],
            [Random.Shared.NextInt64(1L << 40, 1L << 50), bump ? "1" : "0"]).ConfigureAwait(false));

    private RedisKey[] Keys(string statistic) => [keyPrefix + "rank:{" + statistic + "}", keyPrefix + "rank-members:{" + statistic + "}"];

    private async Task<T> RunAsync<T>(Func<IDatabase, Task<T>> work)
    {
        // counted before the check, so that a closing index either waits for this or is seen here
        Interlocked.Increment(ref active);
        try
        {
            if (Volatile.Read(ref closing) == 1)
            {
                throw new BackendException(BackendErrorCode.ServiceUnavailable, "The backend is shutting down.");
            }

            return await work(connection.GetDatabase()).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisConnectionException or RedisTimeoutException or TimeoutException)
        {
            throw new BackendException(BackendErrorCode.ServiceUnavailable, "The rank index is unreachable; try again shortly.", TimeSpan.FromSeconds(1), e);
        }
        finally
        {
            if (Interlocked.Decrement(ref active) == 0 && Volatile.Read(ref closing) == 1)
            {
                idle.TrySetResult();
            }
        }
    }
}
