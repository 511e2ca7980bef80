using System.Text;

namespace Quillmoor.Backend;

/// <summary>Sign-in of a social account; <see cref="CreateAccount"/> creates it when the name is free.</summary>
public sealed record SocialSignInRequest(string Name, string Password, bool CreateAccount)
{
    /// <summary>The caller's network address, for counting failed logins per address; null in the game's own process.</summary>
    public string? ClientAddress { get; init; }

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("Name = ").Append(Name).Append(", CreateAccount = ").Append(CreateAccount);
        return true;
    }
}
