using System.Text;

namespace Quillmoor.Contracts;

/// <summary>A social sign-in: the user and its access token. The token never shows in the text form.</summary>
public sealed record SocialSession(string UserId, string Name, string AccessToken, DateTimeOffset ExpiresAt, bool NewlyCreated)
{
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("UserId = ").Append(UserId).Append(", Name = ").Append(Name)
            .Append(", ExpiresAt = ").Append(ExpiresAt.ToString("O")).Append(", NewlyCreated = ").Append(NewlyCreated);
        return true;
    }
}
