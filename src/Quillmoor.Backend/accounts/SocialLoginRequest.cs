using System.Text;

namespace Quillmoor.Backend;

/// <summary>
/// A login with a social access token; <see cref="CreateAccount"/> makes a player when none is
/// linked yet. With <see cref="GuestSessionToken"/>, the session of the device's guest, the
/// guest is joined into the signed-in player: one person, one player.
/// </summary>
public sealed record SocialLoginRequest(string AccessToken, bool CreateAccount)
{
    public string? GuestSessionToken { get; init; }

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("CreateAccount = ").Append(CreateAccount);
        return true;
    }
}
