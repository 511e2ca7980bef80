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
        var cap = MaxBytes;
        if (context.GetEndpoint()?.Metadata.GetMetadata<BodyCap>() is { } own)
        {
            // the endpoint takes more (a batch of events): Kestrel's own cap is raised to it for this request
            cap = own.MaxBytes;
            if (context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            {
                size.MaxRequestBodySize = cap;
            }
        }

        if (context.Request.ContentLength > cap)
        {
            throw ApiException.TooLarge(cap);
        }

        context.Request.Body = new CappedBodyStream(context.Request.Body, cap);
        return next(context);
    }
}
