namespace Quillmoor.Server.Limits;

/// <summary>The one line that puts a route that writes for a player under the limits.</summary>
internal static class WriteRoutes
{
    /// <summary>
    /// Limits the route per player per minute by <paramref name="policy"/> and counts it towards
    /// the player's quota of writes a day (<see cref="WriteQuota"/>). The route must need a session.
    /// </summary>
    public static TBuilder PlayerWrite<TBuilder>(this TBuilder builder, string policy = RateLimits.Writes)
        where TBuilder : IEndpointConventionBuilder =>
        builder.RequireRateLimiting(policy).WithMetadata(WriteQuota.Marker);
}
