namespace Quillmoor.Contracts;

/// <summary>
/// Why a request failed, as the game's backend client knows it: the numbers up to 1123 are the
/// service's own, the 2000s are the game server's and go with HTTP statuses (401, 403, 404, 409, 410, 422, 429).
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

    /// <summary>No dealt game of the player has that id (another player's game is not told apart from none).</summary>
    GameNotFound = 2005,

    /// <summary>The rules refused an input of the game: the game is refused for good and nothing of it is ranked.</summary>
    GameRefused = 2006,

    /// <summary>A statistic value above the best that a verified game of the player reached; it is not stored.</summary>
    ScoreNotVerified = 2007,

    /// <summary>The player has been dealt as many games as a day allows; the error's retry delay says when the day ends.</summary>
    GameTicketsExhausted = 2008,

    /// <summary>A batch of inputs that does not follow on the inputs held: it starts beyond them, or differs from them where they overlap.</summary>
    GameInputsConflict = 2009,

    /// <summary>A dealt game that was never started before its ticket expired.</summary>
    GameExpired = 2010,

    /// <summary>The ranked attempt of the day's game was asked for, and the player's of that day is used: further plays of the day are practice.</summary>
    DailyAttemptUsed = 2011,
}
