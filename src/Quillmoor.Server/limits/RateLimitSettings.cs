namespace Quillmoor.Server.Limits;

/// <summary>
/// How many requests the rate limits let through per minute. The defaults suit players; a
/// load test that logs many players in from one address raises them through configuration
/// (QUILLMOOR_SERVER_RateLimits__SignInPerMinute and so on). Each is at least 1, checked at
/// start by <see cref="RateLimitValidation"/>.
/// </summary>
public sealed class RateLimitSettings
{
    public const string Section = "RateLimits";

    /// <summary>Sign-ins and registrations from one client address.</summary>
    public int SignInPerMinute { get; set; } = 30;

    /// <summary>Statistic submits of one player.</summary>
    public int SubmitsPerMinute { get; set; } = 60;
}
