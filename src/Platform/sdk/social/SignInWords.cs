using Platform.Sdk.Backend;
using Quillmoor.Contracts;

namespace Platform.Sdk.Social;

/// <summary>What the sign-in panel tells the player, in plain words.</summary>
public static class SignInWords
{
    public const int MinNameLength = Limits.MinDisplayName;
    public const int MaxNameLength = Limits.MaxDisplayName;
    public const int MinPasswordLength = Limits.MinPassword;
    public const int MaxPasswordLength = Limits.MaxPassword;

    public const string NameTooShort = "Your player name needs at least 3 letters or digits.";
    public const string NameTooLong = "Your player name can be at most 25 characters long.";
    public const string NoPassword = "Please type your password.";
    public const string PasswordTooShort = "Your password needs at least 6 characters.";
    public const string WrongPassword = "That password is not right for this name. Please try again.";
    public const string NoSuchPlayer = "There is no player with that name yet. Check the name, or choose \"Create account\".";
    public const string NameTaken = "That name is taken. Please choose another one.";
    public const string TooManyTries = "Too many tries. Please wait a minute, then try again.";
    public const string Banned = "This account cannot sign in.";
    public const string Unreachable = "The game server cannot be reached right now. Please try again later.";
    public const string Working = "Signing in...";

    /// <summary>What is wrong with a name before it is sent, or null when it may go; characters are counted as the player sees them.</summary>
    public static string? CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var length = name.Trim().EnumerateRunes().Count();
        return length < MinNameLength ? NameTooShort : length > MaxNameLength ? NameTooLong : null;
    }

    /// <summary>What is wrong with a password before it is sent, or null when it may go.</summary>
    public static string? CheckPassword(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        return password.Length == 0 ? NoPassword : password.Length < MinPasswordLength ? PasswordTooShort : null;
    }

    /// <summary>The words for a refused sign-in; <paramref name="creating"/> when a new account was asked for.</summary>
    public static string For(BackendCallException error, bool creating)
    {
        ArgumentNullException.ThrowIfNull(error);
        return error.Code switch
        {
            // asking for a new account under a name whose password does not match: someone else has it
            BackendErrorCode.InvalidUsernameOrPassword or BackendErrorCode.NotAuthorized when creating => NameTaken,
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
