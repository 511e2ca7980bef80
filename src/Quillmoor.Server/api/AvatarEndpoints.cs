using Microsoft.AspNetCore.Http.HttpResults;
using Quillmoor.Backend;

namespace Quillmoor.Server.Api;

/// <summary>Every player's generated avatar, at the address that leaderboard rows carry.</summary>
internal static class AvatarEndpoints
{
    private const int DefaultSize = 128;

    public static void MapAvatars(this IEndpointRouteBuilder v1)
    {
        v1.MapGet("/avatars/{playerId}.png", GetAvatar).WithName("GetAvatar").WithTags("Players")
            .WithSummary("The player's generated square avatar as PNG, size pixels a side.")
            .WithDescription("size is 1 to 512, clamped, default 128. The same player always gets the same picture; leaderboard rows carry this "
                + "address as avatarUrl. An unknown player answers 404.")
            .Produces(StatusCodes.Status200OK, contentType: "image/png").Errors(400, 404);
    }

    private static async Task<FileContentHttpResult> GetAvatar(string playerId, HttpContext context, GameBackend backend, int size = DefaultSize) =>
        Png.Answer(context, await backend.Players.GetAvatarPngAsync(playerId, size, context.RequestAborted).ConfigureAwait(false));
}
