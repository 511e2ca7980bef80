using System.Globalization;

namespace Quillmoor.Backend;

/// <summary>
/// Outside forms of the store's numeric ids: players as 16 hex digits; social users as
/// decimal numbers of 15 digits (so even the first one makes a display name of legal length).
/// </summary>
internal static class PlayerIds
{
    private const long SocialOffset = 100_000_000_000_000;

    public static string Format(long playerId) => playerId.ToString("X16", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out long playerId) =>
        long.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out playerId) && text!.Length == 16 && playerId > 0;

    public static long Parse(string? text) =>
        TryParse(text, out var id) ? id : throw new BackendException(BackendErrorCode.AccountNotFound, "No player has that id.");

    public static string FormatSocial(long userId) => (SocialOffset + userId).ToString(CultureInfo.InvariantCulture);

    public static bool TryParseSocial(string? text, out long userId)
    {
        userId = 0;
        if (text is null || text.Length != 15 || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number <= SocialOffset)
        {
            return false;
        }

        userId = number - SocialOffset;
        return true;
    }
}
