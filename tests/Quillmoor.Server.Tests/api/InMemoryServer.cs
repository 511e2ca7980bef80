using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quillmoor.Backend;
using Quillmoor.Server.Options;

namespace Quillmoor.Server.Tests.Api;

/// <summary>
/// The server on the framework's in-memory test server, over a real backend on a SQLite file of
/// its own. Rate limits are out of the way unless a test sets them; every log line is kept.
/// </summary>
internal sealed class InMemoryServer : IAsyncDisposable
{
    private readonly TempFolder folder;
    private readonly GameBackend backend;
    private readonly WebApplication app;

    private InMemoryServer(TempFolder folder, GameBackend backend, WebApplication app, CapturedLog log, Uri? address)
    {
        this.folder = folder;
        this.backend = backend;
        this.app = app;
        Log = log;
        Address = address;
        Client = address is null ? app.GetTestClient() : new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>Where Kestrel listens, for a server started on the loopback; null in memory.</summary>
    public Uri? Address { get; }

    public HttpClient Client { get; }

    /// <summary>A handler that sends to this server, for a client of its own.</summary>
    public HttpMessageHandler CreateHandler() => Address is null ? app.GetTestServer().CreateHandler() : new SocketsHttpHandler();

    public CapturedLog Log { get; }

    /// <summary>The backend behind the server, for what tests set up without the API.</summary>
    public GameBackend Backend => backend;

    public static Task<InMemoryServer> StartAsync(IReadOnlyDictionary<string, string?>? configuration = null, BackendOptions? backendOptions = null) =>
        StartAsync(configuration, backendOptions, loopbackPort: null, dataDirectory: null);

    /// <summary>The server with its SQLite file in <paramref name="dataDirectory"/>, a folder the test owns.</summary>
    public static Task<InMemoryServer> StartInAsync(string dataDirectory, IReadOnlyDictionary<string, string?>? configuration = null) =>
        StartAsync(configuration, null, loopbackPort: null, dataDirectory);

    /// <summary>
    /// The same server on Kestrel, on a free loopback port (<see cref="Address"/>), for what only
    /// a real listener does: connection limits, time-outs, header and request-line checks.
    /// </summary>
    public static Task<InMemoryServer> StartOnLoopbackAsync(IReadOnlyDictionary<string, string?>? configuration = null) =>
        StartAsync(configuration, null, FreePort.Next(), dataDirectory: null);

    private static async Task<InMemoryServer> StartAsync(IReadOnlyDictionary<string, string?>? configuration, BackendOptions? backendOptions, int? loopbackPort, string? dataDirectory)
    {
        var folder = new TempFolder();
        var options = (backendOptions ?? new BackendOptions()) with { DataDirectory = dataDirectory ?? folder.Path };
        var backend = await GameBackend.OpenAsync(options, Program.AdaptersFor(options));
        var log = new CapturedLog();
        List<GivenSetting> settings = [new GivenSetting(ServerOptions.DataDir.Key, options.DataDirectory, ServerOptions.DataDir.Switch)];
        if (loopbackPort is { } port)
        {
            settings.Add(new GivenSetting(ServerOptions.Urls.Key, $"http://127.0.0.1:{port}", ServerOptions.Urls.Switch));
        }

        var app = ServerApp.Build(new GivenSettings(settings), backend, builder =>
        {
            if (loopbackPort is null)
            {
                builder.WebHost.UseTestServer();
            }

            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["RateLimits:SignInPerMinute"] = "100000",
                ["RateLimits:SubmitsPerMinute"] = "100000",
                ["RateLimits:WritesPerMinute"] = "100000",
                ["RateLimits:PicturesPerMinute"] = "100000",
                ["RateLimits:WritesPerDay"] = "1000000",
                ["RateLimits:WriteBytesPerDay"] = "1000000000",
            });
            if (configuration is not null)
            {
                builder.Configuration.AddInMemoryCollection(configuration);
            }

            builder.Logging.AddProvider(log);
            builder.Logging.SetMinimumLevel(LogLevel.Trace);
        });
        try
        {
            await app.StartAsync();
        }
        catch
        {
            await app.DisposeAsync();
            await backend.DisposeAsync();
            folder.Dispose();
            throw;
        }

        return new InMemoryServer(folder, backend, app, log, loopbackPort is { } listening ? new Uri($"http://127.0.0.1:{listening}") : null);
    }

    /// <summary>Registers a new user-name player and answers a client that carries its session.</summary>
    public async Task<Player> RegisterAsync(string username, string password = "1234567890")
    {
        using var answer = await Client.PostAsJsonAsync("/v1/accounts/register", new { username, password, email = username + "@players.test" });
        var body = await Answers.ReadJsonAsync(answer, 200);
        return new Player(this, username, password, (string)body["playerId"]!, (string)body["sessionToken"]!, (string)body["refreshToken"]!);
    }

    /// <summary>A request with the session of <paramref name="token"/>, or none for null.</summary>
    public HttpRequestMessage Request(HttpMethod method, string path, string? token, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        if (body is not null)
        {
            request.Content = JsonContent.Create(body);
        }

        return request;
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, object? body = null)
    {
        // The await keeps the request alive until the answer has arrived; returning the task
        // directly would dispose the request while it is still being sent. The response is left
        // for the caller to dispose.
        using var request = Request(method, path, token, body);
        return await Client.SendAsync(request);
    }

    /// <summary>
    /// Pass another status to read an expected failure, as the metrics test does with 401.
    /// </summary>
    public async Task<JsonNode> GetJsonAsync(string path, string? token, int status = 200)
    {
        using var answer = await SendAsync(HttpMethod.Get, path, token);
        return await Answers.ReadJsonAsync(answer, status);
    }

    public async ValueTask DisposeAsync()
    {
        // Order matters: the app goes before the backend it was built on, and the folder goes last
        // because the backend keeps its data there.
        Client.Dispose();
        await app.DisposeAsync();
        await backend.DisposeAsync();
        folder.Dispose();
    }

    public sealed record Player(InMemoryServer Server, string Username, string Password, string PlayerId, string SessionToken, string RefreshToken)
    {
        /// <summary>Posts the statistic after a verified game of the player reached it (seeded without inputs), as only such values are taken.</summary>
        public async Task<HttpResponseMessage> SubmitAsync(int value)
        {
            await Server.Backend.Games.SeedVerifiedAsync(PlayerId, value, rank: false);
            return await PostStatisticAsync(value);
        }

        /// <summary>Posts the statistic as it is, verified or not.</summary>
        public async Task<HttpResponseMessage> PostStatisticAsync(int value) =>
            await Server.SendAsync(HttpMethod.Post, "/v1/players/me/statistics", SessionToken, new { statistics = new[] { new { statisticName = "HighScoreLog2", value } } });

        public async Task SetDisplayNameAsync(string displayName)
        {
            using var answer = await Server.SendAsync(HttpMethod.Put, "/v1/players/me/display-name", SessionToken, new { displayName });
            await Answers.ReadJsonAsync(answer, 204);
        }
    }
}
