namespace Quillmoor.Contracts;

/// <summary>The kind of an account linked to a player; the numbers are the ones the game knows.</summary>
public enum LinkedAccountPlatform
{
    /// <summary>The backend's own user-name account.</summary>
    UserName = 1,

    /// <summary>An account of the social network.</summary>
    Social = 9,
}
