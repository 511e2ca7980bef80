using Quillmoor.Server.Http;
using StackExchange.Redis;

namespace Quillmoor.Server.Limits;

/// <summary>
/// The counts kept in Redis, shared by every instance that uses it: one key a window, which
/// expires with the window. While Redis is away the limits let requests through rather than
/// refuse every player, and <see cref="StoreOutage"/> tells the operator.
/// </summary>
internal sealed class RedisWindowCounter : WindowCounter, IDisposable
{
    private const string KeyPrefix = "quillmoor:limits:";

    // every window's amount is added, or none when one would pass its limit; a new window's key expires when it ends
    private const string TakeAll = """
        for i = 1, #KEYS do
          local used = tonumber(redis.call('GET', KEYS[i]) or '0')
          if used + tonumber(ARGV[i * 3 - 2]) > tonumber(ARGV[i * 3 - 1]) then return i - 1 end
        end
        for i = 1, #KEYS do
          local amount = tonumber(ARGV[i * 3 - 2])
          if redis.call('INCRBY', KEYS[i], amount) == amount then redis.call('PEXPIRE', KEYS[i], ARGV[i * 3]) end
        end
        return -1
        """;

    private readonly ConnectionMultiplexer connection;
    private readonly StoreOutage outage;

    private RedisWindowCounter(ConnectionMultiplexer connection, StoreOutage outage, TimeProvider time)
        : base(time)
    {
        this.connection = connection;
        this.outage = outage;
    }

    public static RedisWindowCounter Connect(string endpoint, StoreOutage outage, TimeProvider time)
    {
        var options = ConfigurationOptions.Parse(endpoint);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 5000;
        options.AsyncTimeout = 2000;
        options.BacklogPolicy = BacklogPolicy.FailFast;
        return new RedisWindowCounter(ConnectionMultiplexer.Connect(options), outage, time);
    }

    public void Dispose() => connection.Dispose();

    protected override async ValueTask<int> TakeAllAsync(IReadOnlyList<Window> windows, CancellationToken cancellationToken)
    {
        var keys = new RedisKey[windows.Count];
        var values = new RedisValue[windows.Count * 3];
        for (var i = 0; i < windows.Count; i++)
        {
            keys[i] = KeyPrefix + windows[i].Key;
            values[i * 3] = windows[i].Amount;
            values[(i * 3) + 1] = windows[i].Limit;
            values[(i * 3) + 2] = Math.Max(1, (long)windows[i].ExpiresIn.TotalMilliseconds);
        }

        try
        {
            var refused = (int)await connection.GetDatabase().ScriptEvaluateAsync(TakeAll, keys, values).ConfigureAwait(false);
            outage.Answered(StoreOutage.Limits);
            return refused;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            outage.Failed(StoreOutage.Limits, e);
            return -1;
        }
    }
}
