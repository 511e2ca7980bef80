using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace ServerLoad.Server;

/// <summary>
/// The few calls of the server's API the scenarios make, each answering whether it succeeded;
/// every refusal is told to <paramref name="failed"/> by call and status, for the report.
/// </summary>
internal sealed class ServerClient(HttpClient http, Action<string> failed)
{
    /// <summary>A session token for the account, or null when the login was refused.</summary>
    public async Task<string?> LoginAsync(string username, string password)
    {
        using var body = Json(new { username, password });
        using var answer = await http.PostAsync(ServerApi.Login, body).ConfigureAwait(false);
        return Succeeded(answer) ? await SessionTokenAsync(answer).ConfigureAwait(false) : null;
    }

    public async Task<bool> RegisterAsync(string username, string password, string email)
    {
        using var body = Json(new { username, password, email });
        using var answer = await http.PostAsync(ServerApi.Register, body).ConfigureAwait(false);
        return Succeeded(answer) && await SessionTokenAsync(answer).ConfigureAwait(false) is not null;
    }

    /// <summary>The player's kept value of the leaderboard statistic, 0 when it has none; null on failure.</summary>
    public async Task<long?> BestAsync(string token)
    {
        using var request = Authorized(HttpMethod.Get, ServerApi.Statistics, token);
        using var answer = await http.SendAsync(request).ConfigureAwait(false);
        if (!Succeeded(answer))
        {
            return null;
        }

        using var document = await JsonDocument.ParseAsync(await answer.Content.ReadAsStreamAsync().ConfigureAwait(false)).ConfigureAwait(false);
        foreach (var item in document.RootElement.GetProperty("statistics").EnumerateArray())
        {
            if (item.GetProperty("statisticName").GetString() == ServerApi.Statistic)
            {
                return item.GetProperty("value").GetInt64();
            }
        }

        return 0;
    }

    public async Task<bool> SubmitAsync(string token, long value)
    {
        using var request = Authorized(HttpMethod.Post, ServerApi.Statistics, token);
        request.Content = new StringContent(SubmitBody(value), Encoding.UTF8, "application/json");
        return await SucceedsAsync(request).ConfigureAwait(false);
    }

    /// <summary>A game dealt to the player, its id and seed; null when the deal was refused.</summary>
    public async Task<(string GameId, ulong Seed)?> DealAsync(string token)
    {
        using var request = Authorized(HttpMethod.Post, ServerApi.Games, token);
        request.Content = new StringContent("{}", Encoding.UTF8, "application/json");
        using var answer = await http.SendAsync(request).ConfigureAwait(false);
        if (!Succeeded(answer))
        {
            return null;
        }

        using var document = await JsonDocument.ParseAsync(await answer.Content.ReadAsStreamAsync().ConfigureAwait(false)).ConfigureAwait(false);
        var root = document.RootElement;
        return (root.GetProperty("gameId").GetString()!, ulong.Parse(root.GetProperty("seed").GetString()!, CultureInfo.InvariantCulture));
    }

    /// <summary>Sends a batch of a game's inputs (<paramref name="body"/> as the route takes it); true when the server played and kept it.</summary>
    public async Task<bool> AppendInputsAsync(string token, string gameId, string body)
    {
        using var request = Authorized(HttpMethod.Post, ServerApi.Inputs(gameId), token);
        request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        return await SucceedsAsync(request).ConfigureAwait(false);
    }

    /// <summary>A read whose whole answer is taken in, as the popup takes it.</summary>
    public async Task<bool> ReadAsync(string path, string token)
    {
        using var request = Authorized(HttpMethod.Get, path, token);
        return await SucceedsAsync(request).ConfigureAwait(false);
    }

    /// <summary>The whole answer to a request, for the bare API to give back; it must succeed.</summary>
    public async Task<byte[]> BodyAsync(HttpMethod method, string path, string token, string? json = null)
    {
        using var request = Authorized(method, path, token);
        if (json is not null)
        {
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        }

        using var answer = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
        return Succeeded(answer)
            ? await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false)
            : throw new InvalidOperationException($"{method} {path} answered {(int)answer.StatusCode}");
    }

    /// <summary>The body of a submit of <paramref name="value"/>, as the game sends it.</summary>
    public static string SubmitBody(long value) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"statistics\":[{{\"statisticName\":\"{ServerApi.Statistic}\",\"value\":{value}}}]}}");

    /// <summary>The server's garbage collection figures, or null when its /metrics has none.</summary>
    public async Task<CollectorFigures?> CollectorAsync() =>
        CollectorFigures.Parse(await http.GetStringAsync(ServerApi.Metrics).ConfigureAwait(false));

    private async Task<bool> SucceedsAsync(HttpRequestMessage request)
    {
        using var answer = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
        return Succeeded(answer);
    }

    private bool Succeeded(HttpResponseMessage answer)
    {
        if (!answer.IsSuccessStatusCode)
        {
            failed($"{answer.RequestMessage?.Method} {answer.RequestMessage?.RequestUri?.AbsolutePath} {(int)answer.StatusCode}");
        }

        return answer.IsSuccessStatusCode;
    }

    private static HttpRequestMessage Authorized(HttpMethod method, string path, string token) =>
        new(method, path) { Headers = { Authorization = new AuthenticationHeaderValue("Bearer", token) } };

    private static StringContent Json<T>(T value) => new(JsonSerializer.Serialize(value, JsonSerializerOptions.Web), Encoding.UTF8, "application/json");

    private static async Task<string?> SessionTokenAsync(HttpResponseMessage answer)
    {
        using var document = await JsonDocument.ParseAsync(await answer.Content.ReadAsStreamAsync().ConfigureAwait(false)).ConfigureAwait(false);
        return document.RootElement.TryGetProperty("sessionToken", out var token) ? token.GetString() : null;
    }
}
