using Quillmoor.Backend;

namespace Quillmoor.Server.Http;

/// <summary>
/// A request the HTTP layer refuses before the backend sees it (a broken body, a missing
/// token); it becomes an error answer with this status, code, message and details.
/// </summary>
public sealed class ApiException : Exception
{
    public ApiException(int status, BackendErrorCode code, string message, IReadOnlyDictionary<string, string[]>? details = null)
        : base(message)
    {
        Status = status;
        Code = code;
        Details = details;
    }

    public int Status { get; }

    public BackendErrorCode Code { get; }

    public IReadOnlyDictionary<string, string[]>? Details { get; }

    public static ApiException Invalid(string message, string? field = null) =>
        new(StatusCodes.Status400BadRequest, BackendErrorCode.InvalidParams, message, field is null ? null : new Dictionary<string, string[]> { [field] = [message] });

    public static ApiException TooLarge(long cap) =>
        new(StatusCodes.Status413PayloadTooLarge, BackendErrorCode.InvalidParams, $"The request body is larger than {cap / 1024} KiB");

    public static ApiException NoSession() =>
        new(StatusCodes.Status401Unauthorized, BackendErrorCode.NotAuthorized, "This call needs a session: an Authorization header with Bearer and the session token");
}
