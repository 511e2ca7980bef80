namespace Quillmoor.Server.Limits;

/// <summary>The one line that puts a route that writes for a player under the limits.</summary>
internal static class WriteRoutes
{
    /// <summary>
    /// Limits the route per player per minute by <paramref name="policy"/> (<see cref="RateLimits.Writes"/>
    /// or <see cref="RateLimits.Submits"/>) and counts it towards the player's quota of writes a
    /// day (<see cref="PlayerWriteLimits"/>). The route must need a session.
    /// </summary>
    public static TBuilder PlayerWrite<TBuilder>(this TBuilder builder, string policy = RateLimits.Writes)
        where TBuilder : IEndpointConventionBuilder =>
        policy is RateLimits.Writes or RateLimits.Submits
            ? builder.WithMetadata(new PlayerWriteLimits.PlayerWrite(policy))
            : throw new ArgumentException($"'{policy}' is no policy of a player's writes", nameof(policy));
}
