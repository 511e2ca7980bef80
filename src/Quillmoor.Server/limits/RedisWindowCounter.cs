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

    // adds the amount unless that passes the limit; a new window's key expires when it ends
    private const string Take = """
        local used = redis.call('INCRBY', KEYS[1], ARGV[1])
        if used == tonumber(ARGV[1]) then redis.call('PEXPIRE', KEYS[1], ARGV[3]) end
        if used > tonumber(ARGV[2]) then
          redis.call('DECRBY', KEYS[1], ARGV[1])
          return 0
        end
        return 1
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

    protected override async ValueTask<bool> TakeAsync(string windowKey, long amount, long limit, TimeSpan expiresIn, CancellationToken cancellationToken)
    {
        try
        {
            var taken = await connection.GetDatabase().ScriptEvaluateAsync(
                Take,
                [new RedisKey(KeyPrefix + windowKey)],
                [amount, limit, Math.Max(1, (long)expiresIn.TotalMilliseconds)]).ConfigureAwait(false);
            outage.Answered(StoreOutage.Limits);
            return (long)taken == 1;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            outage.Failed(StoreOutage.Limits, e);
            return true;
        }
    }
}
