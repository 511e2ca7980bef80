using System.Text;

namespace Quillmoor.Contracts;

/// <summary>A login with a user name and password. Secrets never show in its text form.</summary>
public sealed record LoginBody(string? Username, string? Password)
{
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("Username = ").Append(Username);
        return true;
    }
}
