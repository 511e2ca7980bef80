using System.Text;

namespace Quillmoor.Backend;

/// <summary>A login with a user name and password. The password never shows in the text form.</summary>
public sealed record LoginRequest(string Username, string Password)
{
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("Username = ").Append(Username);
        return true;
    }
}
