using Wire = Quillmoor.Contracts;

namespace Platform.Sdk.Social;

/// <summary>The social network's answers turned into what the game's social client hands on, for the HTTP and the in-process clients alike.</summary>
public static class SocialAnswers
{
    public static SocialSignIn SignIn(Wire.SocialSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        return new SocialSignIn(session.UserId, session.Name, session.AccessToken);
    }

    public static SocialUser User(Wire.SocialUser user)
    {
        ArgumentNullException.ThrowIfNull(user);
        return new SocialUser(user.Id, user.Name);
    }
}
