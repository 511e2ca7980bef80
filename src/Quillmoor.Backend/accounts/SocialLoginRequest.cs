using System.Text;

namespace Quillmoor.Backend;

/// <summary>A login with a social access token; <see cref="CreateAccount"/> makes a player when none is linked yet.</summary>
public sealed record SocialLoginRequest(string AccessToken, bool CreateAccount)
{
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("CreateAccount = ").Append(CreateAccount);
        return true;
    }
}
