using Quillmoor.Contracts;

namespace Platform.Sdk.Backend;

/// <summary>
/// A request to the game server that failed: the client's error code, a message meant for the
/// log (never a secret) and, for too many requests, how long to wait.
/// </summary>
public sealed class BackendCallException : Exception
{
    public BackendCallException(BackendErrorCode code, string message, TimeSpan? retryAfter = null, Exception? innerException = null)
        : base(message, innerException)
    {
        Code = code;
        RetryAfter = retryAfter;
    }

    public BackendErrorCode Code { get; }

    public TimeSpan? RetryAfter { get; }
}
