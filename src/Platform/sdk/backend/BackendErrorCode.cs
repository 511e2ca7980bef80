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
}
