/*
 * Runs the server as a process of its own, talks to it over HTTP and ends it by SIGTERM or a hard
 * kill, to check what only a real process shows: a clean exit, its own JSON output and data that
 * outlives a crash. ServerProcess starts it on a folder under temp, ProcessClient makes the plain
 * calls, and ProcessGame remembers the highest value the server acknowledged. xUnit makes a new
 * instance of the class per test, so tests share no folder. Inside a test the server is disposed
 * first, and Dispose releases the folder afterwards.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using Quillmoor.Server.Tests.Api;

namespace Quillmoor.Server.Tests.Process;

public sealed class ServerProcessTests : IDisposable
{
    private readonly TempFolder temp = new();

    [Fact]
    public async Task TheServerMakesItsDatabaseServesAndDrainsRequestsInFlightOnSIGTERM()
    {
        await using var server = await ServerProcess.StartAsync(temp.Combine("data"), environment: ServerProcess.Unlimited);
        // No request has been sent yet, so the file must come from the start itself and not from a
        // first write.
        Assert.True(File.Exists(temp.Combine("data/backend.db")));

        var clock = Stopwatch.StartNew();
        // ToList starts all 40 requests at once and keeps their tasks. Left lazy, WhenAny and
        // WhenAll would each run the query again and register the same names twice.
        var registrations = Enumerable.Range(0, 40).Select(async i =>
        {
            using var answer = await server.Client.PostAsJsonAsync("/v1/accounts/register", new { username = $"Guest10000000{i:00}", password = "1234567890", email = $"g{i}@players.test" });
            return ((int)answer.StatusCode, clock.Elapsed);
        }).ToList();
        // The first answer shows that the server is busy with the burst; signalling then leaves
        // the slower requests in flight.
        await Task.WhenAny(registrations);
        var signalled = clock.Elapsed;

        var exitCode = await server.TerminateAsync(TimeSpan.FromSeconds(30));
        var answers = await Task.WhenAll(registrations);

        Assert.Equal(0, exitCode);
        Assert.All(answers, a => Assert.Equal(200, a.Item1));
        // At least one answer must arrive after the clock was read just before the signal. Had all
        // 40 finished earlier, the 200s would say nothing about draining.
        Assert.Contains(answers, a => a.Elapsed > signalled);
        Assert.Contains("Application is shutting down", server.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task EveryKindOfAnswerIsWrittenByTheServersOwnSerializers()
    {
        // the server runs without reflection-based JSON, so a type left out of its serializers fails only here
        await using var server = await ServerProcess.StartAsync(temp.Combine("data"), environment: ServerProcess.Unlimited);
        var player = await ProcessClient.RegisterAsync(server.Client, "Guest1234567890", "1234567890");
        var token = await ProcessClient.LoginAsync(server.Client, "Guest1234567890", "1234567890");
        var objects = $"/v1/entities/title_player_account/{player}/objects";

        // The object travels as a string holding JSON. The read further down asks for
        // escapeObject=false and must get real JSON back, where Lvl can be indexed and is 3.
        using (var sent = await Send(HttpMethod.Put, objects, new { objects = new[] { new { objectName = "PlayerData", escapedDataObject = "{\"Lvl\":3}" } } }))
        {
            Assert.Equal(HttpStatusCode.NoContent, sent.StatusCode);
        }

        using (var sent = await Send(HttpMethod.Post, "/v1/players/me/events", new { eventName = "game_state_qwerty", body = new { qwerty = "started" } }))
        {
            Assert.Equal(HttpStatusCode.NoContent, sent.StatusCode);
        }

        Assert.Equal(3, (int)(await ProcessClient.GetAsync(server.Client, objects + "?escapeObject=false", token))["objects"]![0]!["dataObject"]!["Lvl"]!);
        var own = Assert.Single((await ProcessClient.GetAsync(server.Client, "/v1/leaderboards/HighScoreLog2/around-me?maxResultsCount=1&showAvatarUrl=true", token))["leaderboard"]!.AsArray())!;
        Assert.Equal($"/v1/avatars/{player}.png", (string)own["profile"]!["avatarUrl"]!);
        using (var social = await server.Client.PostAsJsonAsync("/v1/social/sign-in", new { name = "Ada", password = "correct horse", createAccount = true }))
        {
            var access = (string)(await Answers.ReadJsonAsync(social, 200))["accessToken"]!;
            Assert.Equal("Ada", (string)(await ProcessClient.GetAsync(server.Client, "/v1/social/users/me", access))["name"]!);
        }

        // A lone brace is JSON cut short, so this reaches the answer for an unreadable body, which
        // must still be a well-formed error with code 1000.
        using (var bad = await server.Client.PostAsync("/v1/accounts/login", new StringContent("{", System.Text.Encoding.UTF8, "application/json")))
        {
            await Answers.ReadErrorAsync(bad, HttpStatusCode.BadRequest, 1000);
        }

        Assert.Equal("3.1.1", (string)(await ProcessClient.GetAsync(server.Client, "/openapi/v1.json", token))["openapi"]!);
        // The count is 1 although Ada was created as well: the social account does not add to this
        // gauge.
        Assert.Contains("quillmoor_players 1", await server.Client.GetStringAsync("/metrics"), StringComparison.Ordinal);
        // Checked last, so that the output covers the calls above.
        Assert.DoesNotContain("Exception", server.Output, StringComparison.Ordinal);

        // Adds the player's token to a request with a body. The request is disposed here, but the
        // response belongs to the caller, hence the using at the calls.
        async Task<HttpResponseMessage> Send(HttpMethod method, string path, object body)
        {
            using var request = new HttpRequestMessage(method, path) { Content = JsonContent.Create(body) };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            return await server.Client.SendAsync(request);
        }
    }

    [Fact]
    public async Task KilledWhileClientsSubmitNoAcknowledgedImprovementIsLostAndTheRebuiltIndexIsTheSame()
    {
        const int Players = 8;
        // The loop runs for rounds 0 to 5, which makes six starts and five kills: the last round
        // only checks what the fifth kill left behind.
        const int Rounds = 5;
        var data = temp.Combine("data");
        var names = Enumerable.Range(0, Players).Select(i => $"Guest100000000{i}").ToArray();
        var ids = new string[Players];
        var games = new ProcessGame[Players];

        for (var round = 0; round <= Rounds; round++)
        {
            await using var server = await ServerProcess.StartAsync(data, environment: ServerProcess.Unlimited);
            // Accounts are made once. Later rounds log in with the same names, so the accounts
            // have to survive the kills too.
            if (round == 0)
            {
                for (var i = 0; i < Players; i++)
                {
                    ids[i] = await ProcessClient.RegisterAsync(server.Client, names[i], "1234567890");
                }
            }

            // WhenAll keeps the order of its input, so tokens[i] belongs to names[i] and ids[i].
            var tokens = await Task.WhenAll(names.Select(n => ProcessClient.LoginAsync(server.Client, n, "1234567890")));
            for (var i = 0; i < Players; i++)
            {
                // a new session plays on the game the last one left, from what the server answered
                games[i] = games[i]?.WithSession(tokens[i]) ?? new ProcessGame(tokens[i]);
                // The kept value may be higher than the acknowledged one: the server can store a
                // score and die before its answer gets out. Only a lower value is a loss.
                Assert.True(await ProcessClient.KeptValueAsync(server.Client, tokens[i]) >= games[i].Acknowledged, $"round {round}: player {i} lost an acknowledged value");
            }

            // the index rebuilt at start agrees with the stored values, in rank order (equal values
            // rank by who reached them first, which only the server knows)
            var top = await ProcessClient.TopAsync(server.Client, tokens[0]);
            var stored = await Task.WhenAll(tokens.Select(t => ProcessClient.KeptValueAsync(server.Client, t)));
            // Players without a score are not expected on the board, so in round 0 both lists are
            // empty.
            var expected = ids.Zip(stored).Where(p => p.Second > 0).ToList();
            Assert.Equal(Enumerable.Range(0, expected.Count), top.Select(r => r.Position));
            Assert.Equal(expected.Select(p => p.Second).OrderDescending(), top.Select(r => r.Value));
            // Sorting both sides by id takes ties out of the comparison. If two players hold 40,
            // the values above match in either order, and this still proves that each value stands
            // beside the right player.
            Assert.Equal(expected.OrderBy(p => p.First, StringComparer.Ordinal), top.Select(r => (r.PlayerId, r.Value)).OrderBy(p => p.PlayerId, StringComparer.Ordinal));
            if (round == Rounds)
            {
                break;
            }

            // Each task plays only its own game, so no game is used by two tasks at once.
            var players = Enumerable.Range(0, Players).Select(i => Task.Run(async () =>
            {
                // each plays honest dealt games on, a few drops a batch, until the server dies under it
                while (true)
                {
                    try
                    {
                        await games[i].PlayAsync(server.Client);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        return;
                    }
                }
            })).ToList();
            // The kill comes after 300, 450, 600, 750 and 900 ms in rounds 0 to 4, so it strikes
            // at different points of play.
            await Task.Delay(300 + (round * 150));
            await server.KillHardAsync();
            await Task.WhenAll(players);
            // With nothing acknowledged, the check for lost values after the next start would pass
            // on zeros.
            Assert.All(games, g => Assert.True(g.Acknowledged > 0));
        }

        // a quiet server killed and started again shows the very same board
        await using (var quiet = await ServerProcess.StartAsync(data, environment: ServerProcess.Unlimited))
        {
            var token = await ProcessClient.LoginAsync(quiet.Client, names[0], "1234567890");
            var before = await ProcessClient.TopAsync(quiet.Client, token);
            await quiet.KillHardAsync();
            await using var again = await ServerProcess.StartAsync(data, environment: ServerProcess.Unlimited);
            // Compares the rows in the order received, so players with equal values must also keep
            // their order over the restart, which the rounds above leave open.
            Assert.Equal(before, await ProcessClient.TopAsync(again.Client, await ProcessClient.LoginAsync(again.Client, names[0], "1234567890")));
        }
    }

    public void Dispose() => temp.Dispose();
}
