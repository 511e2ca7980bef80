namespace Platform.Sdk.Backend;

/// <summary>The backend's error codes that the game can meet; the numbers are the service's own.</summary>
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
