using System.Text;

namespace Quillmoor.Contracts;

/// <summary>
/// A successful login or registration: the player, its entity, a bearer session token and a
/// refresh token that can be exchanged once for a new pair. The tokens never show in the text form.
/// </summary>
public sealed record SessionGrant(
    string PlayerId,
    EntityKey Entity,
    string SessionToken,
    DateTimeOffset SessionExpiresAt,
    string RefreshToken,
    DateTimeOffset RefreshExpiresAt,
    bool NewlyCreated)
{
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("PlayerId = ").Append(PlayerId)
            .Append(", SessionExpiresAt = ").Append(SessionExpiresAt.ToString("O"))
            .Append(", NewlyCreated = ").Append(NewlyCreated);
        return true;
    }
}
