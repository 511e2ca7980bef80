using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quillmoor;

/// <summary>
/// The day's game: one seed per UTC day, the same for every player, made from a secret that only
/// the server holds and the date, so nobody can know a day's blocks before the day has begun; and
/// one fixed allowance for all, with no video and no bought start, so its score is play alone.
/// </summary>
public static class DailyChallenge
{
    /// <summary>The diamonds every player's game of the day starts with: a new player's balance.</summary>
    public const int Allowance = 500;

    /// <summary>The fewest bytes a secret may have: the key of an HMAC-SHA256.</summary>
    public const int MinSecretBytes = 32;

    /// <summary>The form of a day on the wire and on the command line.</summary>
    public const string DayFormat = "yyyy-MM-dd";

    /// <summary>The word that names the current UTC day in place of its date.</summary>
    public const string Today = "today";

    private const string Purpose = "quillmoor daily ";

    /// <summary>What the day's game may take on trust: the allowance, no continue, no tripled reward, only the free starting block.</summary>
    public static FairPlayRules Rules() => FairPlayRules.Daily(Allowance);

    /// <summary>The seed of <paramref name="day"/>'s game under <paramref name="secret"/>: the first eight bytes of HMAC-SHA256(secret, "quillmoor daily " + day).</summary>
    public static ulong SeedFor(ReadOnlySpan<byte> secret, DateOnly day)
    {
        if (secret.Length < MinSecretBytes)
        {
            throw new ArgumentException($"a daily secret has at least {MinSecretBytes} bytes", nameof(secret));
        }

        Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(secret, Encoding.ASCII.GetBytes(Purpose + Format(day)), mac);
        return BinaryPrimitives.ReadUInt64LittleEndian(mac);
    }

    /// <summary>The UTC day of a moment.</summary>
    public static DateOnly DayOf(DateTimeOffset moment) => DateOnly.FromDateTime(moment.UtcDateTime);

    /// <summary>The moment the day begins, 00:00 UTC.</summary>
    public static DateTimeOffset StartOf(DateOnly day) => new(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);

    /// <summary>The moment the day ends: 00:00 UTC of the next day.</summary>
    public static DateTimeOffset EndOf(DateOnly day) => StartOf(day.AddDays(1));

    public static string Format(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a day written as yyyy-MM-dd, nothing else.</summary>
    public static bool TryParse(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}
