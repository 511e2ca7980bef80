/*
 * Sends malformed, oversized or unusual requests to an in-memory server and checks how they are
 * answered. xUnit builds a new instance for each test case, so InitializeAsync gives every case
 * its own server and one registered player, and DisposeAsync takes that server down. Most refusals
 * are rows of Cases, run by a single theory. The other tests cover what a row cannot express: a
 * body without a length, a submit refused as a whole, odd names that are accepted, and addresses
 * or methods with no endpoint. Error answers go through Answers.ReadErrorAsync, which checks
 * status, code and the form of the message.
 */
using System.Net;
using System.Text;

namespace Quillmoor.Server.Tests.Api;

public sealed class BadRequestTests : IAsyncLifetime
{
    private const string Submit = "/v1/players/me/statistics";
    private const string DisplayName = "/v1/players/me/display-name";

    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit awaits before the test body, so a
    /// test does not meet the null they start with.
    /// </summary>
    private InMemoryServer server = null!;
    private InMemoryServer.Player player = null!;

    /// <summary>Why, method, address, body, content type, status, and a part of the message (null: the backend's own words).</summary>
    public static TheoryData<string, string, string, string, string, int, string?> Cases => new()
    {
        { "JSON cut short", "POST", "/v1/accounts/login", "{\"username\": \"Guest1\",", "application/json", 400, "not valid JSON" },
        { "not JSON at all", "POST", "/v1/accounts/login", "username=Guest1", "application/json", 400, "not valid JSON" },
        { "a number for a name", "POST", "/v1/accounts/register", "{\"username\": 5, \"password\": \"1234567890\", \"email\": \"a@b.test\"}", "application/json", 400, "'username' has the wrong type" },
        { "a missing password", "POST", "/v1/accounts/login", "{\"username\": \"Guest1\"}", "application/json", 400, "'password' is missing" },
        { "an array for the body", "POST", "/v1/accounts/login", "[1, 2]", "application/json", 400, "must be a JSON object" },
        { "an empty body", "POST", "/v1/accounts/login", string.Empty, "application/json", 400, "empty" },
        { "a body that is not JSON", "POST", "/v1/accounts/login", "{}", "text/plain", 415, "must be JSON" },
        { "a body of 1 MB", "POST", "/v1/accounts/register", "{\"username\": \"" + new string('a', 1024 * 1024) + "\"}", "application/json", 413, "larger than 64 KiB" },
        { "an empty user name", "POST", "/v1/accounts/register", "{\"username\": \"\", \"password\": \"1234567890\", \"email\": \"a@b.test\"}", "application/json", 400, null },
        { "a user name of 21 characters", "POST", "/v1/accounts/register", "{\"username\": \"Guest1234567890123456\", \"password\": \"1234567890\", \"email\": \"a@b.test\"}", "application/json", 400, null },
        { "a user name shaped like SQL", "POST", "/v1/accounts/register", "{\"username\": \"x' OR '1'='1\", \"password\": \"1234567890\", \"email\": \"a@b.test\"}", "application/json", 400, null },
        { "an e-mail address without a domain", "POST", "/v1/accounts/register", "{\"username\": \"Guest1234567890\", \"password\": \"1234567890\", \"email\": \"nobody\"}", "application/json", 400, null },
        { "a social name with a control character", "POST", "/v1/social/sign-in", "{\"name\": \"Ada\\u0000\", \"password\": \"correct horse\", \"createAccount\": true}", "application/json", 400, null },
        { "a text for a value", "POST", Submit, "{\"statistics\": [{\"statisticName\": \"HighScoreLog2\", \"value\": \"high\"}]}", "application/json", 400, "'statistics[0].value' has the wrong type" },
        { "a fraction for a value", "POST", Submit, "{\"statistics\": [{\"statisticName\": \"HighScoreLog2\", \"value\": 1.5}]}", "application/json", 400, "'statistics[0].value' has the wrong type" },
        { "a value without its statistic", "POST", Submit, "{\"statistics\": [{\"value\": 7}]}", "application/json", 400, "'statistics[0].statisticName' is missing" },
        { "an unknown statistic", "POST", Submit, "{\"statistics\": [{\"statisticName\": \"Level\", \"value\": 7}]}", "application/json", 400, null },
        { "a negative value", "POST", Submit, "{\"statistics\": [{\"statisticName\": \"HighScoreLog2\", \"value\": -1}]}", "application/json", 400, null },
        { "a value above the largest", "POST", Submit, "{\"statistics\": [{\"statisticName\": \"HighScoreLog2\", \"value\": 1000000001}]}", "application/json", 400, null },
        { "an empty display name", "PUT", DisplayName, "{\"displayName\": \"\"}", "application/json", 400, null },
        { "a display name of spaces", "PUT", DisplayName, "{\"displayName\": \"     \"}", "application/json", 400, null },
        { "a display name of two letters", "PUT", DisplayName, "{\"displayName\": \" ab \"}", "application/json", 400, null },
        { "a display name of 26 letters", "PUT", DisplayName, "{\"displayName\": \"" + new string('x', 26) + "\"}", "application/json", 400, null },
        { "a display name with a bell", "PUT", DisplayName, "{\"displayName\": \"Bad\\u0007Name\"}", "application/json", 400, null },
        { "a display name with a line break", "PUT", DisplayName, "{\"displayName\": \"Two\\nLines\"}", "application/json", 400, null },
        { "an event whose body is a number", "POST", "/v1/players/me/events", "{\"eventName\": \"game_state_qwerty\", \"body\": 5}", "application/json", 400, "'body' must be a JSON object" },
        { "a page size that is not a number", "GET", "/v1/leaderboards/HighScoreLog2?maxResultsCount=many", string.Empty, string.Empty, 400, "'maxResultsCount' has the wrong type" },
        { "a page size of none", "GET", "/v1/leaderboards/HighScoreLog2?maxResultsCount=0", string.Empty, string.Empty, 400, null },
        { "a leaderboard of an unknown statistic", "GET", "/v1/leaderboards/Level", string.Empty, string.Empty, 400, null },
        { "a picture that is not square", "GET", "/v1/social/users/me/picture?type=large", string.Empty, string.Empty, 400, "square" },
    };

    /// <summary>
    /// Registration must succeed with 200 here; if it does not, the case fails in its setup and not
    /// at its own assertion.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await InMemoryServer.StartAsync();
        player = await server.RegisterAsync("Guest1000000001");
    }

    /// <summary>
    /// Sends one row of Cases and expects an error body. The row with maxResultsCount=0, for
    /// example, goes out as a GET without content and passes on status 400, code 1000 and a message
    /// in any wording, because its expected part is null. The player's session goes along even to
    /// the login and register addresses, so that one code path serves all the rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task ABadRequestIsRefusedWithAMessageThatSaysWhatIsWrong(string why, string method, string path, string body, string contentType, int status, string? expected)
    {
        // The text only labels the case in the test's name; the discard counts as a use of the
        // parameter.
        _ = why;
        using var request = server.Request(new HttpMethod(method), path, player.SessionToken);
        // GET rows have an empty content type, which MediaTypeHeaderValue would reject with an
        // exception, so they must skip this block.
        if (method != "GET")
        {
            // StringContent labels its text as text/plain with a charset. The next statement
            // replaces that with exactly the row's type, which is how the same "{}" can be sent as
            // text/plain and earn a 415.
            request.Content = new StringContent(body, Encoding.UTF8);
            request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        }

        using var answer = await server.Client.SendAsync(request);

        // Code 1000 is expected for every row, whether the status is 400, 413 or 415.
        // ReadErrorAsync also rejects a blank message and one that shows stack trace lines or
        // exception names, so rows without an expected part are still checked.
        var message = await Answers.ReadErrorAsync(answer, (HttpStatusCode)status, 1000);
        if (expected is not null)
        {
            Assert.Contains(expected, message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Covers the size cap when no header announces the size. The 1 MB row in Cases has a known
    /// length; here the server learns the size only by reading the body.
    /// </summary>
    [Fact]
    public async Task ABodyOfUnknownLengthIsCutOffPastTheCap()
    {
        // The text is 1,048,576 letters plus 19 bytes of JSON around them, about sixteen times the
        // cap of 64 KiB.
        var huge = Encoding.UTF8.GetBytes("{\"displayName\": \"" + new string('a', 1024 * 1024) + "\"}");
        using var request = server.Request(HttpMethod.Put, DisplayName, player.SessionToken);
        // StreamContent can work out a length only from a stream that can seek. OneWayStream says
        // it cannot, so no Content-Length is set.
        request.Content = new StreamContent(new OneWayStream(huge));
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");

        using var answer = await server.Client.SendAsync(request);

        // Guards the premise of the test: with a length present, the refusal could rest on the
        // header alone and the reading path would go untested.
        Assert.Null(request.Content.Headers.ContentLength);
        var message = await Answers.ReadErrorAsync(answer, HttpStatusCode.RequestEntityTooLarge, 1000);
        Assert.Contains("64 KiB", message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A submit with one good name and one unknown name must be refused as a whole, leaving the
    /// earlier value in place.
    /// </summary>
    [Fact]
    public async Task ARefusedSubmitChangesNothing()
    {
        // SubmitAsync seeds a verified game of 5,000,000 before it posts, which the server needs
        // to accept the value.
        using (var kept = await player.SubmitAsync(5_000_000))
        {
            await Answers.ReadJsonAsync(kept, 200);
        }

        // The known statistic comes first and its value is above the kept one, so if any of this
        // request were stored, the read below would show 9,000,000. The request is built by hand
        // because the player's own methods post a single statistic.
        using (var refused = await server.SendAsync(HttpMethod.Post, Submit, player.SessionToken, new { statistics = new object[] { new { statisticName = "HighScoreLog2", value = 9_000_000 }, new { statisticName = "Level", value = 3 } } }))
        {
            await Answers.ReadErrorAsync(refused, HttpStatusCode.BadRequest, 1000);
        }

        var statistics = await server.GetJsonAsync("/v1/players/me/statistics", player.SessionToken);
        Assert.Equal(5_000_000, (int)statistics["statistics"]![0]!["value"]!);
    }

    /// <summary>
    /// These names must be accepted, not refused, and come back unchanged except for spaces at the
    /// ends.
    /// </summary>
    [Theory]
    [InlineData("'; DROP TABLE players;--")]
    [InlineData("Robert\"); --")]
    [InlineData("<script>alert(1)</script>")]
    [InlineData("Zoë Ångström 山田")]
    [InlineData("  Trimmed Name  ")]
    public async Task NamesShapedLikeSQLOrMarkupAreStoredAsTheyWereSent(string name)
    {
        await player.SetDisplayNameAsync(name);
        // The name is read back from the leaderboard, and the player needs a value to have a row
        // there.
        using (var submitted = await player.SubmitAsync(1_000_000))
        {
            await Answers.ReadJsonAsync(submitted, 200);
        }

        var page = await server.GetJsonAsync("/v1/leaderboards/HighScoreLog2?maxResultsCount=10", player.SessionToken);

        var row = Assert.Single(page["leaderboard"]!.AsArray());
        // Only outer spaces may be lost: "  Trimmed Name  " comes back as "Trimmed Name", while
        // the other names have none and must match in full.
        Assert.Equal(name.Trim(), (string)row!["displayName"]!);

        // the store took the name as data: it still works for the next player
        await server.RegisterAsync("Guest1000000002");
    }

    [Fact]
    public async Task AnUnknownAddressAndAWrongMethodAnswerErrorBodies()
    {
        // No session is sent, so an unknown address must answer 404 with code 2004 even to a
        // caller who is not signed in.
        using (var unknown = await server.SendAsync(HttpMethod.Get, "/v1/nothing-here", null))
        {
            await Answers.ReadErrorAsync(unknown, HttpStatusCode.NotFound, 2004);
        }

        // The address exists and the session is valid, which leaves the method as the reason for
        // the refusal.
        using var wrongMethod = await server.SendAsync(HttpMethod.Delete, "/v1/players/me/statistics", player.SessionToken);
        await Answers.ReadErrorAsync(wrongMethod, HttpStatusCode.MethodNotAllowed, 1000);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>A stream that cannot tell its length, so the body goes without a Content-Length.</summary>
    private sealed class OneWayStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// MemoryStream answers true while it is open; false is what keeps StreamContent from
        /// asking for the length.
        /// </summary>
        public override bool CanSeek => false;
    }
}
