using System.Text;

namespace Quillmoor.Contracts;

/// <summary>A new user-name account. Secrets never show in its text form.</summary>
public sealed record RegisterBody(string? Username, string? Password, string? Email)
{
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("Username = ").Append(Username);
        builder.Append(", Email = ").Append(Email);
        return true;
    }
}
