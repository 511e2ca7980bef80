using System.Globalization;
using System.Security.Cryptography;

namespace Quillmoor.Backend;

/// <summary>
/// Outside forms of the store's numeric ids: players as 16 hex digits; social users as
/// decimal numbers of 15 digits (so even the first one makes a display name of legal length).
/// A social user's outside number is its own column, drawn at random for every new user, so
/// that nobody can walk the users by counting; users made before that keep the number they had.
/// </summary>
internal static class PlayerIds
{
    private const long SocialOffset = 100_000_000_000_000;

    public static string Format(long playerId) => playerId.ToString("X16", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out long playerId) =>
        long.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out playerId) && text!.Length == 16 && playerId > 0;

    public static long Parse(string? text) =>
        TryParse(text, out var id) ? id : throw new BackendException(BackendErrorCode.AccountNotFound, "No player has that id.");

    /// <summary>The lowest number drawn for a new social user: those below it were given in order before.</summary>
    private const long DrawnFrom = 2 * SocialOffset;

    private const long DrawnBelow = 10 * SocialOffset;

    public static string FormatSocial(long publicId) => publicId.ToString(CultureInfo.InvariantCulture);

    /// <summary>A fresh outside number of a social user: 15 digits from a cryptographic source.</summary>
    public static long NewSocialPublicId()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);

        // the bias of the remainder is below one in ten thousand over a range this much smaller than 2^64
        return DrawnFrom + (long)(BitConverter.ToUInt64(bytes) % (ulong)(DrawnBelow - DrawnFrom));
    }

    public static bool TryParseSocial(string? text, out long publicId)
    {
        publicId = 0;
        if (text is null || text.Length != 15 || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number <= SocialOffset)
        {
            return false;
        }

        publicId = number;
        return true;
    }
}
