namespace Quillmoor.Server.Http;

/// <summary>
/// Caps every request body: a declared length over the cap is refused before anything is
/// read, and a body of unknown length is cut off as soon as it passes the cap.
/// </summary>
internal sealed class BodyLimit
{
    public const long MaxBytes = 64 * 1024;

    private readonly RequestDelegate next;

    public BodyLimit(RequestDelegate next)
    {
        this.next = next;
    }

    public Task InvokeAsync(HttpContext context)
    {
        if (context.Request.ContentLength > MaxBytes)
        {
            throw ApiException.TooLarge(MaxBytes);
        }

        context.Request.Body = new CappedBodyStream(context.Request.Body, MaxBytes);
        return next(context);
    }
}
