/*
 * Wraps the HTTP calls that several process tests share, so that they deal in ids, tokens and
 * values instead of JSON. A test registers a player, logs in for a token and passes that token to
 * the other calls, which send it as a bearer header. Answers that are read here go through
 * Answers.ReadJsonAsync with the status they must have. No state is kept: the client passed in
 * decides which server process is asked.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Quillmoor.Server.Tests.Api;

namespace Quillmoor.Server.Tests.Process;

/// <summary>The calls the process tests make of a running server, as a game client would.</summary>
internal static class ProcessClient
{
    /// <summary>
    /// The email is built from the username, so distinct usernames also give distinct emails. The
    /// result is the player id; a token takes a separate LoginAsync.
    /// </summary>
    public static async Task<string> RegisterAsync(HttpClient client, string username, string password)
    {
        using var answer = await client.PostAsJsonAsync("/v1/accounts/register", new { username, password, email = username + "@players.test" });
        return (string)(await Answers.ReadJsonAsync(answer, 200))["playerId"]!;
    }

    /// <summary>Logs in and answers the session token.</summary>
    public static async Task<string> LoginAsync(HttpClient client, string username, string password)
    {
        using var answer = await client.PostAsJsonAsync("/v1/accounts/login", new { username, password });
        return (string)(await Answers.ReadJsonAsync(answer, 200))["sessionToken"]!;
    }

    /// <summary>
    /// Hands back the raw response, whatever its status, because callers expect success in some
    /// tests and 503 in others. The caller disposes it.
    /// </summary>
    public static async Task<HttpResponseMessage> SubmitAsync(HttpClient client, string token, int value)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/players/me/statistics")
        {
            Content = JsonContent.Create(new { statistics = new[] { new { statisticName = "HighScoreLog2", value } } }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await client.SendAsync(request);
    }

    public static async Task<JsonNode> GetAsync(HttpClient client, string path, string token, int status = 200)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await client.SendAsync(request);
        return await Answers.ReadJsonAsync(answer, status);
    }

    /// <summary>The kept "HighScoreLog2" value of the token's player, 0 without one.</summary>
    public static async Task<int> KeptValueAsync(HttpClient client, string token)
    {
        var statistics = (await GetAsync(client, "/v1/players/me/statistics", token))["statistics"]!.AsArray();
        // An empty list becomes a single 0. Single also throws when the player has more than one
        // statistic, so this suits only players who have sent nothing but HighScoreLog2.
        return statistics.Select(s => (int)s!["value"]!).DefaultIfEmpty(0).Single();
    }

    /// <summary>The top rows as (player id, position, value).</summary>
    public static async Task<IReadOnlyList<(string PlayerId, int Position, int Value)>> TopAsync(HttpClient client, string token)
    {
        // At most 100 rows are asked for, so a test can compare the whole board only while it has
        // no more players than that.
        var page = await GetAsync(client, "/v1/leaderboards/HighScoreLog2?maxResultsCount=100", token);
        return [.. page["leaderboard"]!.AsArray().Select(r => ((string)r!["playerId"]!, (int)r["position"]!, (int)r["statValue"]!))];
    }
}
