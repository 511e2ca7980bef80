using System.Text;

namespace Platform.Sdk.Social;

/// <summary>A sign-in to the social network: the user and its access token, which never shows in the text form.</summary>
public sealed record SocialSignIn(string UserId, string Name, string AccessToken)
{
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("UserId = ").Append(UserId).Append(", Name = ").Append(Name);
        return true;
    }
}
