using System.Text;

namespace Quillmoor.Contracts;

/// <summary>
/// A login with a social access token; CreateAccount makes the player when none is linked yet;
/// GuestSessionToken, the session of the device's guest, joins that guest into the player.
/// Secrets never show in its text form.
/// </summary>
public sealed record SocialLoginBody(string? AccessToken, bool? CreateAccount, string? GuestSessionToken = null)
{
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("CreateAccount = ").Append(CreateAccount);
        return true;
    }
}
