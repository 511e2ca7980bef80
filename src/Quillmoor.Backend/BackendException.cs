namespace Quillmoor.Backend;

/// <summary>
/// A request the backend refused or could not serve. The message is meant for the caller and
/// never carries a password, a token or a hash.
/// </summary>
public sealed class BackendException : Exception
{
    public BackendException(BackendErrorCode code, string message, TimeSpan? retryAfter = null, Exception? innerException = null)
        : base(message, innerException)
    {
        Code = code;
        RetryAfter = retryAfter;
    }

    public BackendErrorCode Code { get; }

    /// <summary>For <see cref="BackendErrorCode.RateLimited"/>: how long until trying again can succeed.</summary>
    public TimeSpan? RetryAfter { get; }

    /// <summary>The member of the request the refusal is about, as the request names it, when it is one.</summary>
    public string? Field { get; init; }

    internal static BackendException InvalidParams(string message) => new(BackendErrorCode.InvalidParams, message);

    internal static BackendException InvalidField(string field, string message) => new(BackendErrorCode.InvalidParams, message) { Field = field };
}
