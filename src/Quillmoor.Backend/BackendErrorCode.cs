namespace Quillmoor.Backend;

/// <summary>
/// Why a request failed. The numbers up to 1123 are the ones the game's backend client knows;
/// the 2000s are the server's own and map onto HTTP statuses (401, 403, 404, 429).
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
    NotAuthorized = 2001,
    Forbidden = 2002,
    RateLimited = 2003,
    NotFound = 2004,
}
