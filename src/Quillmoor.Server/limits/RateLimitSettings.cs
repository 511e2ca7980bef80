namespace Quillmoor.Server.Limits;

/// <summary>
/// How many requests the rate limits let through per minute, and how much a player may write in
/// a UTC day. The defaults suit players; a load test that logs many players in from one address
/// raises them through configuration (QUILLMOOR_SERVER_RateLimits__SignInPerMinute and so on).
/// Each is at least 1, checked at start by <see cref="RateLimitValidation"/>.
/// </summary>
public sealed class RateLimitSettings
{
    public const string Section = "RateLimits";

    /// <summary>Sign-ins and registrations from one client address.</summary>
    public int SignInPerMinute { get; set; } = 30;

    /// <summary>Statistic submits and game calls of one player.</summary>
    public int SubmitsPerMinute { get; set; } = 60;

    /// <summary>Every other write of one player: events, entity objects, the display name.</summary>
    public int WritesPerMinute { get; set; } = 60;

    /// <summary>Generated pictures (avatars, social pictures) for one client address.</summary>
    public int PicturesPerMinute { get; set; } = 600;

    /// <summary>Writes of one player in a UTC day, over every write route.</summary>
    public int WritesPerDay { get; set; } = 20_000;

    /// <summary>Bytes of request bodies one player may write in a UTC day, over every write route.</summary>
    public int WriteBytesPerDay { get; set; } = 32 * 1024 * 1024;
}
