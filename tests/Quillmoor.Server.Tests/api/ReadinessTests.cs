/*
 * Starts a server, leaves its store short of disk space, and checks what the health endpoints then
 * answer. One test only pretends the shortage, through the reserve setting; the other fills a 3 MB
 * tmpfs with event posts until one is refused. There the server has to be disposed before the
 * mount goes away, so its block sits inside the try whose finally unmounts the folder.
 */
using System.Net;
using System.Text;

namespace Quillmoor.Server.Tests.Api;

/// <summary>Readiness (/healthz) tells a store that cannot take writes apart from one that can; liveness (/livez) does not ask the store.</summary>
public sealed class ReadinessTests
{
    [Theory]
    [InlineData("0", 200, "ok")]
    [InlineData("1000000000", 503, "cannot-write")]
    public async Task ADiskUnderItsReserveMakesTheServerNotReadyButAlive(string reserveMb, int status, string expected)
    {
        // A reserve of 1000000000 MB is about a petabyte, more than the disk will have free, so
        // nothing has to be filled; 0 asks for no reserve.
        await using var server = await InMemoryServer.StartAsync(new Dictionary<string, string?> { ["Server:MinFreeDiskMb"] = reserveMb });

        var ready = await server.GetJsonAsync("/healthz", null, status);
        var live = await server.GetJsonAsync("/livez", null);

        Assert.Equal(expected, (string)ready["status"]!);
        Assert.Equal("sqlite", (string)ready["store"]!);
        Assert.Equal("ok", (string)live["status"]!);
    }

    /// <summary>A real full disk: the SQLite file on a small tmpfs of its own, filled with events until writes fail.</summary>
    [SkippableFact]
    public async Task AFullDiskMakesTheServerNotReadyWhileItStillAnswersReads()
    {
        Skip.IfNot(Environment.UserName == "root", "mounting a small tmpfs needs root");
        using var folder = new TempFolder();
        await Quillmoor.TestServers.Mounts.MountTmpfsAsync(folder.Path, "3m");
        try
        {
            // With a reserve of 0 the free-space setting cannot cause the 503 below, which leaves
            // the failing writes as its cause.
            await using (var server = await InMemoryServer.StartInAsync(folder.Path, new Dictionary<string, string?> { ["Server:MinFreeDiskMb"] = "0" }))
            {
                var player = await server.RegisterAsync("Guest1000000001");
                Assert.Equal("ok", (string)(await server.GetJsonAsync("/healthz", null))["status"]!);

                // At 60,000 characters an event, about 52 fill 3 MB, well under the cap of 200
                // posts.
                var body = "{\"eventName\":\"fill\",\"body\":{\"text\":\"" + new string('x', 60_000) + "\"}}";
                var refused = HttpStatusCode.NoContent;
                // Stops at the first answer that is not 204; if the disk never fills, the cap ends
                // the loop and the 503 check fails.
                for (var i = 0; i < 200 && refused == HttpStatusCode.NoContent; i++)
                {
                    using var request = server.Request(HttpMethod.Post, "/v1/players/me/events", player.SessionToken);
                    request.Content = new StringContent(body, Encoding.UTF8, "application/json");
                    using var answer = await server.Client.SendAsync(request);
                    refused = answer.StatusCode;
                }

                Assert.Equal(HttpStatusCode.ServiceUnavailable, refused);
                var ready = await server.GetJsonAsync("/healthz", null, 503);
                Assert.Equal("cannot-write", (string)ready["status"]!);
                Assert.Equal("ok", (string)(await server.GetJsonAsync("/livez", null))["status"]!);
                await server.GetJsonAsync("/v1/players/me/statistics", player.SessionToken);
            }
        }
        finally
        {
            await Quillmoor.TestServers.Mounts.UnmountAsync(folder.Path);
        }
    }
}
