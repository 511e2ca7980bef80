using Platform.Sdk.Backend;

namespace Platform.Sdk.Social;

/// <summary>What the sign-in panel tells the player, in plain words.</summary>
public static class SignInWords
{
    public const int MinNameLength = 3;
    public const int MaxNameLength = 25;

    public const string NameTooShort = "Your player name needs at least 3 letters or digits.";
    public const string NameTooLong = "Your player name can be at most 25 characters long.";
    public const string NoPassword = "Please type your password.";
    public const string WrongPassword = "That password is not right for this name. Please try again.";
    public const string NoSuchPlayer = "There is no player with that name yet. Check the name, or choose \"Create account\".";
    public const string NameTaken = "That name is taken. Please choose another one.";
    public const string TooManyTries = "Too many tries. Please wait a minute, then try again.";
    public const string Banned = "This account cannot sign in.";
    public const string Unreachable = "The game server cannot be reached right now. Please try again later.";
    public const string Working = "Signing in...";

    /// <summary>What is wrong with a name before it is sent, or null when it may go.</summary>
    public static string? CheckName(string name)
    {
        var trimmed = name.Trim();
        return trimmed.Length < MinNameLength ? NameTooShort : trimmed.Length > MaxNameLength ? NameTooLong : null;
    }

    /// <summary>The words for a refused sign-in.</summary>
    public static string For(BackendCallException error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return error.Code switch
        {
            BackendErrorCode.InvalidUsernameOrPassword or BackendErrorCode.NotAuthorized => WrongPassword,
            BackendErrorCode.AccountNotFound or BackendErrorCode.NotFound => NoSuchPlayer,
            BackendErrorCode.UsernameNotAvailable => NameTaken,
            BackendErrorCode.RateLimited => TooManyTries,
            BackendErrorCode.AccountBanned or BackendErrorCode.Forbidden => Banned,
            BackendErrorCode.InvalidParams => "That cannot be used: " + error.Message,
            _ => Unreachable,
        };
    }
}
