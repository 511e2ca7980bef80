using System.Text;

namespace Quillmoor.Backend;

/// <summary>A new user-name account. The password never shows in the text form.</summary>
public sealed record RegisterRequest(string Username, string Password, string Email)
{
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("Username = ").Append(Username).Append(", Email = ").Append(Email);
        return true;
    }
}
