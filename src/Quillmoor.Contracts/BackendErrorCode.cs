namespace Quillmoor.Contracts;

/// <summary>
/// Why a request failed, as the game's backend client knows it: the numbers up to 1123 are the
/// service's own, the 2000s are the game server's and go with HTTP statuses (401, 403, 404, 429).
/// The client and the server read these same values, so a number changed here changes both.
/// </summary>
public enum BackendErrorCode
{
    Success = 0,
    Unknown = 1,
    ConnectionError = 2,
    JsonParseError = 3,
    InvalidParams = 1000,
    AccountNotFound = 1001,
    AccountBanned = 1002,
    InvalidUsernameOrPassword = 1003,
    EmailAddressNotAvailable = 1006,
    UsernameNotAvailable = 1009,
    ServiceUnavailable = 1123,

    /// <summary>No session, or one that has expired.</summary>
    NotAuthorized = 2001,
    Forbidden = 2002,

    /// <summary>Too many requests; the error's retry delay says when to try again.</summary>
    RateLimited = 2003,
    NotFound = 2004,
}
