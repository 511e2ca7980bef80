/*
 * Maps one GET route that answers a player's picture as PNG. The handler turns the asked size into
 * a side, builds a cache key from player and side, and leaves the answer to Png.AnswerAsync, which
 * gets the cache and a callback that asks the backend for the image.
 */
using System.Globalization;
using Quillmoor.Backend;
using Quillmoor.Server.Limits;

namespace Quillmoor.Server.Api;

/// <summary>Every player's generated avatar, at the address that leaderboard rows carry.</summary>
internal static class AvatarEndpoints
{
    private const int DefaultSize = 128;

    public static void MapAvatars(this IEndpointRouteBuilder v1)
    {
        v1.MapGet("/avatars/{playerId}.png", GetAvatar).WithName("GetAvatar").WithTags("Players").RequireRateLimiting(RateLimits.Pictures)
            .WithSummary("The player's generated square avatar as PNG, size pixels a side.")
            .WithDescription("size is one of 100, 128 (the default) and 140; any other is served at the next of them, or 140. The same player "
                + "always gets the same picture, with an ETag and Cache-Control: a request with If-None-Match of that tag answers 304 without it. "
                + "Leaderboard rows carry this address as avatarUrl. An unknown player answers 404. Limited per client address.")
            .Produces(StatusCodes.Status200OK, contentType: "image/png").Produces(StatusCodes.Status304NotModified).Errors(400, 404, 429);
    }

    private static Task<IResult> GetAvatar(string playerId, HttpContext context, GameBackend backend, PictureCache pictures, int size = DefaultSize)
    {
        var side = PictureCache.SizeFor(size);
        // The key holds the side and not the asked size, so sizes that SizeFor maps to one side
        // share a key. The backend is asked only if AnswerAsync calls the delegate.
        return Png.AnswerAsync(context, pictures, "avatar:" + playerId + ":" + side.ToString(CultureInfo.InvariantCulture), () => backend.Players.GetAvatarPngAsync(playerId, side, context.RequestAborted));
    }
}
