using System.Text;

namespace Quillmoor.Backend;

/// <summary>A login with a user name and password. The password never shows in the text form.</summary>
public sealed record LoginRequest(string Username, string Password)
{
    /// <summary>The caller's network address, for counting failed logins per address; null in the game's own process.</summary>
    public string? ClientAddress { get; init; }

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("Username = ").Append(Username);
        return true;
    }
}
