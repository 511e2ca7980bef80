using System.Security.Cryptography;
using Microsoft.Extensions.Caching.Memory;

namespace Quillmoor.Server.Api;

/// <summary>
/// Generated pictures kept in memory once made, up to a bound in bytes (the least used go
/// first), each with its entity tag, so that a flood of picture requests costs a lookup and not
/// a drawing. A picture never changes for its player and size, so nothing needs to expire.
/// Only the few sizes the game shows are made: any other is answered at the next of them.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    /// <summary>The sides the game draws pictures at: its leaderboard rows, the default avatar, its profile.</summary>
    public static readonly int[] Sizes = [100, 128, 140];

    public const long MaxBytes = 16 * 1024 * 1024;

    private readonly MemoryCache cache = new(new MemoryCacheOptions { SizeLimit = MaxBytes, CompactionPercentage = 0.25 });

    public sealed record Picture(byte[] Png, string ETag);

    /// <summary>The size served for <paramref name="asked"/>: the smallest of <see cref="Sizes"/> at least as large, or the largest.</summary>
    public static int SizeFor(int asked)
    {
        foreach (var size in Sizes)
        {
            if (asked <= size)
            {
                return size;
            }
        }

        return Sizes[^1];
    }

    public async Task<Picture> GetAsync(string key, Func<Task<byte[]>> make)
    {
        if (cache.TryGetValue(key, out Picture? kept) && kept is not null)
        {
            return kept;
        }

        // a picture that cannot be made (an unknown player) throws here and is not kept
        var png = await make().ConfigureAwait(false);
        var picture = new Picture(png, "\"" + Convert.ToHexStringLower(SHA256.HashData(png).AsSpan(0, 12)) + "\"");
        cache.Set(key, picture, new MemoryCacheEntryOptions { Size = png.Length + key.Length + 64 });
        return picture;
    }

    public void Dispose() => cache.Dispose();
}
