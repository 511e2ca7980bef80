/*
 * Holds the records that mirror the server's JSON, kept apart from the SDK's public types;
 * HttpSocialClient, for one, reads SocialSession and SocialUser and copies their values out.
 * SessionGrant and SocialSession carry tokens and therefore write their own printed form.
 */
namespace Platform.Sdk.Server;

/// <summary>The JSON shapes of the game server's /v1 API (camel-case names on the wire).</summary>
internal static class ServerWire
{
    public sealed record ErrorBody(int Error, string? ErrorName, string? Message, Dictionary<string, string[]>? Details);

    public sealed record Entity(string Id, string Type);

    public sealed record SessionGrant(string PlayerId, Entity Entity, string SessionToken, string RefreshToken)
    {
        /// <summary>
        /// A record's ToString calls PrintMembers, so this version replaces the generated one and
        /// keeps both tokens out of logs. A new property is printed only if it is appended here.
        /// </summary>
        private bool PrintMembers(System.Text.StringBuilder builder)
        {
            builder.Append("PlayerId = ").Append(PlayerId);
            return true;
        }
    }

    public sealed record Statistic(string StatisticName, int Value);

    public sealed record StatisticList(List<Statistic> Statistics);

    public sealed record LinkedAccount(int Platform, string? Username);

    public sealed record Profile(string? PlayerId, string? DisplayName, string? AvatarUrl, List<LinkedAccount>? LinkedAccounts);

    public sealed record Row(int Position, int StatValue, string? DisplayName, string PlayerId, Profile? Profile);

    public sealed record Page(List<Row> Leaderboard);

    public sealed record StoredObject(string ObjectName, string? EscapedDataObject);

    public sealed record ObjectList(List<StoredObject> Objects);

    public sealed record SocialSession(string UserId, string Name, string AccessToken)
    {
        /// <summary>
        /// Leaves AccessToken out of ToString; returning true tells it that members were written.
        /// </summary>
        private bool PrintMembers(System.Text.StringBuilder builder)
        {
            builder.Append("UserId = ").Append(UserId).Append(", Name = ").Append(Name);
            return true;
        }
    }

    public sealed record SocialUser(string Id, string Name);
}
