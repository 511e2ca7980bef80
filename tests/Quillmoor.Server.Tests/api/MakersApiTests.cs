/*
 * Drives the event, configuration and message routes of an in-memory server over HTTP, and checks
 * both the answers and what the backend holds afterwards. xUnit builds a new instance for each
 * test case, so each one starts its own server in InitializeAsync and closes it in DisposeAsync,
 * and nothing stored passes from one case to the next. A test first registers a player for the
 * session token, then sends through PostEventsAsync or GetConfigAsync, which build requests by
 * hand to control encoding and tags. Configurations and messages are put in place through
 * server.Backend, not over HTTP.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Quillmoor.Backend;

namespace Quillmoor.Server.Tests.Api;

/// <summary>The makers' routes over HTTP: events in batches (plain and gzip, bounded), the configuration with its tag, and messages.</summary>
public sealed class MakersApiTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test method runs; it must not be read
    /// from a constructor.
    /// </summary>
    private InMemoryServer server = null!;

    public async Task InitializeAsync() => server = await InMemoryServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ABatchIsStoredOnceWhetherPlainOrGzippedAndSentAgain(bool gzip)
    {
        var player = await server.RegisterAsync("Guest1000000001");
        // Sequence numbers 0, 1 and 2 of one installation. The same string is posted twice, so the
        // second post repeats them exactly.
        var json = Batch("inst", 0, 3);

        var first = await Answers.ReadJsonAsync(await PostEventsAsync(player.SessionToken, json, gzip), 200);
        var again = await Answers.ReadJsonAsync(await PostEventsAsync(player.SessionToken, json, gzip), 200);

        Assert.Equal((3, 0), ((int)first["accepted"]!, (int)first["duplicates"]!));
        Assert.Equal((0, 3), ((int)again["accepted"]!, (int)again["duplicates"]!));
        // The count is read from the store: 3 after six events were sent shows that the repeats
        // were dropped, not just reported as duplicates.
        Assert.Equal(3L, await server.Backend.Events.CountStoredAsync());
    }

    [Fact]
    public async Task BatchesBeyondTheBoundsAreRefusedWith413AndBadOnesWith400NamingTheField()
    {
        var player = await server.RegisterAsync("Guest1000000001");

        // One event over the bound: 501 are sent, and the message has to name the 500 that are
        // allowed.
        var many = await Answers.ReadErrorAsync(await PostEventsAsync(player.SessionToken, Batch("i", 0, 501), gzip: false), HttpStatusCode.RequestEntityTooLarge, 1000);
        Assert.Contains("500", many, StringComparison.Ordinal);

        // well under the cap packed, far over it unpacked
        var padded = "{\"installation\":\"i\",\"events\":[],\"pad\":\"" + new string('a', 300 * 1024) + "\"}";
        // The pad is 300 * 1024 = 307,200 equal letters, which gzip shrinks to very little. A
        // check of the received length alone would let it through, so the 413 shows that the
        // unpacked size counts.
        await Answers.ReadErrorAsync(await PostEventsAsync(player.SessionToken, padded, gzip: true), HttpStatusCode.RequestEntityTooLarge, 1000);

        // The first event is good and the second is not, so the key in details must carry the
        // zero-based index 1.
        using var bad = await PostEventsAsync(player.SessionToken, """{"installation":"i","events":[{"seq":1,"name":"ok"},{"seq":2,"name":"Not OK"}]}""", gzip: false);
        var body = await Answers.ReadJsonAsync(bad, 400);
        Assert.NotNull(body["details"]!["events[1].name"]);

        using var wrongType = await PostEventsAsync(player.SessionToken, """{"installation":"i","events":[{"seq":"one","name":"ok"}]}""", gzip: false);
        Assert.Equal(HttpStatusCode.BadRequest, wrongType.StatusCode);

        // Built by hand because PostEventsAsync labels its body as JSON, and here the content type
        // itself is what must be refused.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/events") { Content = new StringContent("installation=i", Encoding.UTF8, "text/plain") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.SessionToken);
        await Answers.ReadErrorAsync(await server.Client.SendAsync(request), HttpStatusCode.UnsupportedMediaType, 1000);

        await Answers.ReadErrorAsync(await PostEventsAsync(null, Batch("i", 0, 1), gzip: false), HttpStatusCode.Unauthorized, 2001);
        // Counted after all the refusals: the good first event of the bad batch must not be stored
        // either, so a batch is taken whole or not at all.
        Assert.Equal(0L, await server.Backend.Events.CountStoredAsync());
    }

    [Fact]
    public async Task TheConfigurationComesWithATagThatAnswers304UntilANewVersionIsPublished()
    {
        var player = await server.RegisterAsync("Guest1000000001");
        var config = server.Backend.Config;
        // Publishing needs the number that CreateVersionAsync gives out, so the calls go in this
        // order. On a fresh server that number is 1, as the version check below expects.
        await config.PublishAsync((await config.CreateVersionAsync(ConfigDocument.Empty.WithValue("hammer_cost_factor", JsonSerializer.SerializeToElement(10)), "maker")).Version, "maker");

        using var first = await GetConfigAsync(player.SessionToken);
        // Tag is the text with its quotes, the form in which GetConfigAsync must get it back.
        var tag = first.Headers.ETag!.Tag;
        var body = await Answers.ReadJsonAsync(first, 200);
        Assert.Equal(10, (int)body["values"]!["hammer_cost_factor"]!);
        Assert.Equal(1, (int)body["version"]!);

        using var same = await GetConfigAsync(player.SessionToken, tag);
        Assert.Equal(HttpStatusCode.NotModified, same.StatusCode);
        Assert.Empty(await same.Content.ReadAsByteArrayAsync());
        // The current tag comes second in the list, so a server that compared only the first entry
        // would wrongly answer 200.
        using var among = await GetConfigAsync(player.SessionToken, "\"0\"", tag);
        Assert.Equal(HttpStatusCode.NotModified, among.StatusCode);
        using var other = await GetConfigAsync(player.SessionToken, "\"0\"");
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);

        // The same key gets a new value in a second version. The old tag is then sent once more
        // and must no longer match, so the answer is a full 200 with 12.
        await config.PublishAsync((await config.CreateVersionAsync(ConfigDocument.Empty.WithValue("hammer_cost_factor", JsonSerializer.SerializeToElement(12)), "maker")).Version, "maker");
        using var changed = await GetConfigAsync(player.SessionToken, tag);
        Assert.NotEqual(tag, changed.Headers.ETag!.Tag);
        Assert.Equal(12, (int)(await Answers.ReadJsonAsync(changed, 200))["values"]!["hammer_cost_factor"]!);
    }

    [Fact]
    public async Task APlayerInATestGroupGetsItsValuesAndItsNameAsCohortAndTheTagSaysTheGroup()
    {
        var player = await server.RegisterAsync("Guest1000000001");
        // With a single group in the experiment the player can only land in that one, so the test
        // does not depend on the player's id. The base value 5 and the group's 7.9 differ, which
        // shows whose value was served.
        var document = ConfigDocument.Empty
            .WithValue("swap_cost_factor", ConfigDocument.ValueFromText("swap_cost_factor", "5", "swap_cost_factor"))
            .WithExperiment("swap_price", [("only", 1)])
            .WithGroupValue("only", "swap_cost_factor", ConfigDocument.ValueFromText("swap_cost_factor", "7.9", "swap_cost_factor"));
        await server.Backend.Config.PublishAsync((await server.Backend.Config.CreateVersionAsync(document, "maker")).Version, "maker");

        using var answer = await GetConfigAsync(player.SessionToken);
        var body = await Answers.ReadJsonAsync(answer, 200);

        // The tag joins version 1 with the group's name, so a copy kept for one group does not
        // match the tag of another group in the same version.
        Assert.Equal("\"1-only\"", answer.Headers.ETag!.Tag);
        Assert.Equal(("only", "only", 7.9), ((string)body["group"]!, (string)body["values"]!["cohort_name"]!, (double)body["values"]!["swap_cost_factor"]!));
    }

    [Fact]
    public async Task AMessageIsGivenUntilItIsMarkedShownAndAnUnknownOneIs404()
    {
        var player = await server.RegisterAsync("Guest1000000001");
        var now = DateTimeOffset.UtcNow;
        // The window opened a minute ago and closes in a day, so the message is already due when
        // the next request asks for it.
        var sent = await server.Backend.Messages.SendAsync(new MessageDraft("Hello", "Welcome back", "https://example.com", MessageTarget.Player, player.PlayerId, now.AddMinutes(-1), now.AddDays(1)), "maker");

        var due = await server.GetJsonAsync("/v1/messages", player.SessionToken);
        var message = Assert.Single(due["messages"]!.AsArray())!;
        Assert.Equal(("Hello", "https://example.com"), ((string)message["title"]!, (string)message["link"]!));

        await Answers.ReadJsonAsync(await server.SendAsync(HttpMethod.Post, $"/v1/messages/{(string)message["id"]!}/shown", player.SessionToken), 204);
        // Marking a second time must succeed as well, so a client that lost the first answer can
        // repeat the call. The count of 1 below shows that the repeat adds nothing.
        await Answers.ReadJsonAsync(await server.SendAsync(HttpMethod.Post, $"/v1/messages/{(string)message["id"]!}/shown", player.SessionToken), 204);
        Assert.Empty((await server.GetJsonAsync("/v1/messages", player.SessionToken))["messages"]!.AsArray());
        Assert.Equal(1, (await server.Backend.Messages.ListAsync(TimeSpan.Zero)).Single(m => m.Id == sent.Id).Shown);
        // The test relies on 77 not being the id of the one message sent above.
        await Answers.ReadErrorAsync(await server.SendAsync(HttpMethod.Post, "/v1/messages/77/shown", player.SessionToken), HttpStatusCode.NotFound, 2004);
    }

    /// <summary>
    /// Builds an events body with the sequence numbers firstSeq to firstSeq + count - 1: Batch("i",
    /// 0, 501) runs from 0 to 500. Member names become the JSON keys as written, so renaming one
    /// changes what is sent. The clock is read as each event is serialized, so two calls with equal
    /// arguments can differ, and a test of repeats must reuse the string.
    /// </summary>
    private static string Batch(string installation, int firstSeq, int count) =>
        JsonSerializer.Serialize(new
        {
            installation,
            session = "run-1",
            events = Enumerable.Range(firstSeq, count).Select(k => new { seq = k, name = "game_over", @params = new { Paltform = "Android" }, clientTime = DateTimeOffset.UtcNow }),
        });

    /// <summary>
    /// With a null token the Authorization header is left out, which is how a test calls without a
    /// session. The caller owns the answer; the request is disposed once the send is done.
    /// </summary>
    private async Task<HttpResponseMessage> PostEventsAsync(string? token, string json, bool gzip)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/events");
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        var bytes = Encoding.UTF8.GetBytes(json);
        if (gzip)
        {
            using var packed = new MemoryStream();
            // The gzip stream must be closed before ToArray, because its last bytes and trailer
            // are written only then; leaveOpen leaves packed to its own using.
            using (var zip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                zip.Write(bytes);
            }

            bytes = packed.ToArray();
        }

        // Sent as bytes because the body may be packed. ByteArrayContent sets no content type
        // itself, so it has to be given.
        request.Content = new ByteArrayContent(bytes);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (gzip)
        {
            request.Content.Headers.ContentEncoding.Add("gzip");
        }

        return await server.Client.SendAsync(request);
    }

    /// <summary>
    /// Each tag becomes one entry of If-None-Match, in the order given, and with no tags the header
    /// is left out. OfType drops nulls. A tag must include its quotes, or EntityTagHeaderValue
    /// throws.
    /// </summary>
    private async Task<HttpResponseMessage> GetConfigAsync(string token, params string?[] etags)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/config");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        foreach (var etag in etags.OfType<string>())
        {
            request.Headers.IfNoneMatch.Add(new EntityTagHeaderValue(etag));
        }

        return await server.Client.SendAsync(request);
    }
}
