using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace ServerLoad.Server;

/// <summary>
/// The floor under the game server's own HTTP work: a bare minimal API in a process of its own,
/// answering the leaderboard's routes with the very bodies the server gave (read from a folder
/// once), and a submit by reading its body and answering the server's answer to one. No store, no
/// rank index, no log: what is left is Kestrel, routing and the bytes on the wire.
/// </summary>
internal static class BareApi
{
    public const string Argument = "--bare-api";
    public const string TopFile = "top.json";
    public const string AroundFile = "around.json";
    public const string SubmitFile = "submit.json";

    public static async Task<int> RunAsync(string folder, string urls)
    {
        var top = await File.ReadAllBytesAsync(Path.Combine(folder, TopFile)).ConfigureAwait(false);
        var around = await File.ReadAllBytesAsync(Path.Combine(folder, AroundFile)).ConfigureAwait(false);
        var submit = await File.ReadAllBytesAsync(Path.Combine(folder, SubmitFile)).ConfigureAwait(false);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(urls);
        var app = builder.Build();
        app.MapGet(ServerApi.Health, () => "ok");
        app.MapGet("/v1/leaderboards/{statisticName}", (HttpContext context) => Answer(context, top));
        app.MapGet("/v1/leaderboards/{statisticName}/around-me", (HttpContext context) => Answer(context, around));
        app.MapPost(ServerApi.Statistics, async (HttpContext context) =>
        {
            await context.Request.Body.CopyToAsync(Stream.Null).ConfigureAwait(false);
            await Answer(context, submit).ConfigureAwait(false);
        });
        await app.RunAsync().ConfigureAwait(false);
        return 0;
    }

    private static Task Answer(HttpContext context, byte[] body)
    {
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body).AsTask();
    }
}
