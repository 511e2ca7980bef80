using Microsoft.AspNetCore.Http.HttpResults;

namespace Quillmoor.Server.Api;

/// <summary>A generated picture as the answer; the same request always makes the same picture, so it may be cached.</summary>
internal static class Png
{
    public static FileContentHttpResult Answer(HttpContext context, byte[] png)
    {
        context.Response.Headers.CacheControl = "public, max-age=3600";
        return TypedResults.File(png, "image/png");
    }
}
