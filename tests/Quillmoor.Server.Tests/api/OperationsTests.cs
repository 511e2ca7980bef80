/*
 * Checks health, the metrics text, and the avatar and social pictures with their sizes, tags,
 * caching and rate limit. Each test starts its own in-memory server, and the exact figures
 * expected for players, submits and pictures allowed rely on that fresh start. Picture sizes are
 * read by PngSize out of the served bytes, so they show what was really drawn and not what a
 * header claims.
 */
using System.Net;

namespace Quillmoor.Server.Tests.Api;

public sealed class OperationsTests
{
    [Fact]
    public async Task HealthSaysTheStoreAnswers()
    {
        await using var server = await InMemoryServer.StartAsync();

        var health = await server.GetJsonAsync("/healthz", null);

        Assert.Equal("ok", (string)health["status"]!);
    }

    [Fact]
    public async Task MetricsCountRequestsByRouteAndStatusAndShowTheServersFigures()
    {
        await using var server = await InMemoryServer.StartAsync();
        var player = await server.RegisterAsync("Guest1000000001");
        // The two submits differ in effect: 7 is the player's first value and counts as an
        // improvement, while 3 is lower and does not. Submits must therefore read 2 and
        // improvements 1.
        using (var improved = await player.SubmitAsync(7))
        {
            await Answers.ReadJsonAsync(improved, 200);
        }

        using (var unchanged = await player.SubmitAsync(3))
        {
            await Answers.ReadJsonAsync(unchanged, 200);
        }

        // Sent without a token only to put a 401 into the request counter, so it has to come
        // before the metrics are read.
        await server.GetJsonAsync("/v1/players/me/statistics", null, 401);

        var text = await server.Client.GetStringAsync("/metrics");

        // Other labels may stand between the two, but [^}]* keeps the match inside one series. The
        // pattern does need code to come before endpoint.
        Assert.Matches("http_requests_received_total\\{[^}]*code=\"200\"[^}]*endpoint=\"/v1/players/me/statistics\"", text);
        Assert.Matches("http_requests_received_total\\{[^}]*code=\"401\"", text);
        Assert.Contains("http_request_duration_seconds_bucket", text, StringComparison.Ordinal);
        // With (?m), ^ and $ bind to a single line, so a value of 10 or a longer metric name
        // cannot pass for this one.
        Assert.Matches("(?m)^quillmoor_players 1$", text);
        Assert.Matches("(?m)^quillmoor_submits_total 2$", text);
        Assert.Matches("(?m)^quillmoor_improvements_total 1$", text);
        Assert.Matches("(?m)^quillmoor_rank_index_size 1$", text);
        // What the garbage collector does cannot be foretold, so only the form of its figures is
        // checked; the next pattern also allows an exponent, as in 1.2E-05.
        Assert.Matches("(?m)^quillmoor_gc_collections_total [0-9]+$", text);
        Assert.Matches("(?m)^quillmoor_gc_pause_seconds_total [0-9.eE+-]+$", text);
    }

    /// <summary>The sizes the game draws are made as asked; any other at the next of them, so that no one can ask for costly ones.</summary>
    [Theory]
    [InlineData(140, 140, 140, 140)]
    [InlineData(100, 50, 100, 100)]
    [InlineData(1, 1, 100, 100)]
    [InlineData(512, 128, 140, 128)]
    public async Task ASocialPictureIsAPNGOfTheSizeAskedForOrTheNextTheGameUses(int width, int height, int servedWidth, int servedHeight)
    {
        // Each side is settled by itself: 512 by 128 comes out as 140 by 128, the long side
        // lowered to the largest size and the other kept. For 100 by 50 the short side is raised
        // to 100.
        await using var server = await InMemoryServer.StartAsync();
        using var signIn = await server.Client.PostAsync("/v1/social/sign-in", System.Net.Http.Json.JsonContent.Create(new { name = "Ada", password = "correct horse", createAccount = true }));
        var id = (string)(await Answers.ReadJsonAsync(signIn, 200))["userId"]!;

        using var answer = await server.Client.GetAsync($"/v1/social/users/{id}/picture?type=square&height={height}&width={width}");

        Assert.Equal("image/png", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal((servedWidth, servedHeight), PngSize(await answer.Content.ReadAsByteArrayAsync()));
    }

    [Fact]
    public async Task AnAvatarIsTheSamePictureEachTimeAndDiffersBetweenPlayers()
    {
        await using var server = await InMemoryServer.StartAsync();
        var a = await server.RegisterAsync("Guest1000000001");
        var b = await server.RegisterAsync("Guest1000000002");

        var first = await server.Client.GetByteArrayAsync($"/v1/avatars/{a.PlayerId}.png?size=64");
        var again = await server.Client.GetByteArrayAsync($"/v1/avatars/{a.PlayerId}.png?size=64");
        var other = await server.Client.GetByteArrayAsync($"/v1/avatars/{b.PlayerId}.png?size=64");

        // 64 is below the smallest size served, so the picture comes at 100 by 100.
        Assert.Equal((100, 100), PngSize(first));
        // Compares the whole files, so anything that varies between two drawings, such as a time
        // written into the PNG, would fail here.
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData("", 128)]
    [InlineData("?size=16", 100)]
    [InlineData("?size=140", 140)]
    [InlineData("?size=512", 140)]
    public async Task AnAvatarIsServedOnlyAtTheSizesTheGameUses(string query, int served)
    {
        // Without a size the avatar is 128 wide; 16 is raised to 100 and 512 lowered to 140.
        // Avatars are square, so one number stands for both sides.
        await using var server = await InMemoryServer.StartAsync();
        var player = await server.RegisterAsync("Guest1000000001");

        Assert.Equal((served, served), PngSize(await server.Client.GetByteArrayAsync($"/v1/avatars/{player.PlayerId}.png{query}")));
    }

    [Fact]
    public async Task APictureCarriesItsTagAndAClientThatHasItIsAnswered304()
    {
        await using var server = await InMemoryServer.StartAsync();
        var player = await server.RegisterAsync("Guest1000000001");
        var path = $"/v1/avatars/{player.PlayerId}.png?size=100";

        using var first = await server.Client.GetAsync(path);
        // Stops here with a clear message when the tag is missing, since the rest of the test is
        // built on it.
        var etag = first.Headers.ETag ?? throw new Xunit.Sdk.XunitException("no ETag");
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.IfNoneMatch.Add(etag);
        using var again = await server.Client.SendAsync(request);
        // HttpClient refuses to send the same request message twice, so the second condition needs
        // a new one.
        using var changed = new HttpRequestMessage(HttpMethod.Get, path);
        changed.Headers.IfNoneMatch.Add(new System.Net.Http.Headers.EntityTagHeaderValue("\"something-else\""));
        using var other = await server.Client.SendAsync(changed);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        // Public lets shared caches keep the picture, and the age must be at least an hour.
        Assert.True(first.Headers.CacheControl is { Public: true, MaxAge.TotalSeconds: >= 3600 }, $"Cache-Control: {first.Headers.CacheControl}");
        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
        Assert.Empty(await again.Content.ReadAsByteArrayAsync());
        Assert.Equal(etag, again.Headers.ETag);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        // A tag that does not match must bring the full picture again, byte for byte the same.
        Assert.Equal(await first.Content.ReadAsByteArrayAsync(), await other.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task PicturesAreLimitedPerClientAddress()
    {
        // The limit is lowered to 2, so the third picture is already one too many.
        await using var server = await InMemoryServer.StartAsync(new Dictionary<string, string?> { ["RateLimits:PicturesPerMinute"] = "2" });
        var player = await server.RegisterAsync("Guest1000000001");
        for (var i = 0; i < 2; i++)
        {
            using var allowed = await server.Client.GetAsync($"/v1/avatars/{player.PlayerId}.png");
            Assert.Equal(HttpStatusCode.OK, allowed.StatusCode);
        }

        using var refused = await server.Client.GetAsync($"/v1/avatars/{player.PlayerId}.png");
        // No social sign-in took place here, yet the answer must be 429: the avatars have used up
        // an allowance that both routes share.
        using var social = await server.Client.GetAsync("/v1/social/users/100000000000001/picture");

        await Answers.ReadErrorAsync(refused, HttpStatusCode.TooManyRequests, 2003);
        await Answers.ReadErrorAsync(social, HttpStatusCode.TooManyRequests, 2003);
    }

    /// <summary>The width and height in a PNG's header chunk, after checking the signature.</summary>
    private static (int Width, int Height) PngSize(byte[] png)
    {
        // Compares the first four bytes of the signature; an answer shorter than that throws at
        // the slice and fails the test as well.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // The signature takes 8 bytes, then come the first chunk's 4-byte length and 4-byte type,
        // so the width starts at 8 + 4 + 4 = 16 and the height at 20. PNG stores both big-endian.
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
