using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Quillmoor.Backend;

/// <summary>Bearer tokens: 256 random bits as URL-safe text; the store only ever sees their SHA-256.</summary>
internal static class Tokens
{
    public static string New() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    /// <summary>The name of a new chain of sessions: one login and every refresh that follows it.</summary>
    public static string NewChain() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
