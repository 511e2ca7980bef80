namespace Quillmoor.Backend.Redis;

/// <summary>The rank index that instances share, for a composition root: Redis at the options' endpoint, under their key prefix.</summary>
public static class RedisAdapter
{
    public static async Task<IRankIndex> RankIndex(BackendOptions options, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(options);
        var endpoint = options.RedisEndpoint ?? throw new BackendException(BackendErrorCode.InvalidParams, "No Redis endpoint is set.");
        cancellationToken.ThrowIfCancellationRequested();
        return await RedisRankIndex.ConnectAsync(endpoint, options.RedisKeyPrefix).ConfigureAwait(false);
    }
}
