using Microsoft.Net.Http.Headers;

namespace Quillmoor.Server.Api;

/// <summary>
/// A generated picture as the answer. The same request always makes the same picture, so
/// clients and proxies may keep it: with its entity tag, a client that has it is answered 304
/// without the bytes.
/// </summary>
internal static class Png
{
    public const string CacheControl = "public, max-age=86400";

    public static async Task<IResult> AnswerAsync(HttpContext context, PictureCache cache, string key, Func<Task<byte[]>> make)
    {
        var picture = await cache.GetAsync(key, make).ConfigureAwait(false);
        var headers = context.Response.Headers;
        headers.CacheControl = CacheControl;
        headers.ETag = picture.ETag;
        return Matches(context.Request, picture.ETag)
            ? TypedResults.StatusCode(StatusCodes.Status304NotModified)
            : TypedResults.File(picture.Png, "image/png");
    }

    private static bool Matches(HttpRequest request, string etag)
    {
        foreach (var value in request.Headers.IfNoneMatch)
        {
            if (EntityTagHeaderValue.TryParseList(value is null ? [] : [value], out var tags))
            {
                foreach (var tag in tags)
                {
                    if (tag.Equals(EntityTagHeaderValue.Any) || tag.Compare(new EntityTagHeaderValue(etag), useStrongComparison: false))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }
}
