using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Fernhollow;
using Quillmoor.Server.Tests.Api;
using Quillmoor.Server.Tests.Games;

namespace Quillmoor.Server.Tests.Process;

/// <summary>
/// A player's dealt games against a running server, played honestly by the rules a few drops a
/// batch, as the game sends them. What a batch sent is kept until it is answered: after a lost
/// answer the same inputs are sent again from the last answered index, which the server counts once.
/// </summary>
internal sealed class ProcessGame
{
    private const int Diamonds = 500;

    private string token;
    private string? gameId;
    private GameVerifier? local;
    private List<GameInput> played = [];
    private int answered;

    public ProcessGame(string token)
    {
        this.token = token;
    }

    /// <summary>The same games played on under another session of the player.</summary>
    public ProcessGame WithSession(string session)
    {
        token = session;
        return this;
    }

    /// <summary>The highest verified value an answer of the server gave, as the leaderboard ranks it.</summary>
    public int Acknowledged { get; private set; }

    /// <summary>Plays <paramref name="drops"/> more drops (or to the game's end) and sends them; answers the answered value of the game.</summary>
    public async Task<int> PlayAsync(HttpClient client, int drops = 3)
    {
        if (local is null || (local.Finished && answered == played.Count))
        {
            await DealAsync(client);
        }

        if (answered == played.Count)
        {
            var target = local!.Drops + drops;
            played.AddRange(HonestPlay.PlayUntil(local, g => g.Drops >= target && g.WaitingPopup is null));
        }

        using var answer = await SendAsync(client);
        var progress = await Answers.ReadJsonAsync(answer, 200);
        answered = (int)progress["inputs"]!;
        Assert.Equal(played.Count, answered);
        var value = HighScoreLog2.Encode((double)progress["score"]!);
        Assert.Equal(HighScoreLog2.Encode(local!.Score), value);
        Acknowledged = Math.Max(Acknowledged, value);
        return value;
    }

    /// <summary>
    /// Plays a batch that beats the acknowledged value and expects it refused with
    /// <paramref name="status"/> and <paramref name="code"/>; the next <see cref="PlayAsync"/> sends it again.
    /// </summary>
    public async Task RefusedAsync(HttpClient client, HttpStatusCode status, int code)
    {
        played.AddRange(HonestPlay.PlayUntil(local!, g => HighScoreLog2.Encode(g.Score) > Acknowledged && g.WaitingPopup is null));
        Assert.False(local!.Finished, "the game ended before it beat its answered score");
        using var answer = await SendAsync(client);
        await Answers.ReadErrorAsync(answer, status, code);
    }

    private async Task<HttpResponseMessage> SendAsync(HttpClient client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/games/{gameId}/inputs")
        {
            Content = JsonContent.Create(new { from = answered, startingDiamonds = answered == 0 ? Diamonds : (int?)null, inputs = HonestPlay.Wire(played.Skip(answered)) }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await client.SendAsync(request);
    }

    private async Task DealAsync(HttpClient client)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/games") { Content = JsonContent.Create(new { }) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await client.SendAsync(request);
        var dealt = await Answers.ReadJsonAsync(answer, 201);
        gameId = (string)dealt["gameId"]!;
        local = new GameVerifier(HonestPlay.Balance, new FairPlayRules(Diamonds), ulong.Parse((string)dealt["seed"]!, CultureInfo.InvariantCulture));
        played = [];
        answered = 0;
    }
}
