using System.Text;

namespace Quillmoor.Contracts;

/// <summary>Sign-in of a social account; CreateAccount creates it when the name is free. Secrets never show in its text form.</summary>
public sealed record SocialSignInBody(string? Name, string? Password, bool? CreateAccount)
{
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("Name = ").Append(Name);
        builder.Append(", CreateAccount = ").Append(CreateAccount);
        return true;
    }
}
