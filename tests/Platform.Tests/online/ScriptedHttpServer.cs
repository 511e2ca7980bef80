/*
 * Gives the tests a real HTTP endpoint whose behaviour is a delegate from request to answer. The
 * constructor starts listening and launches the accept loop; each connection is then served on its
 * own task, which reads a request, logs it, calls the delegate, waits out any delay and writes the
 * answer, until the client closes. The request log is shared between those tasks and the test, so
 * it is locked. ScriptedRequest and ScriptedAnswer carry the two sides, and the static factories
 * build the JSON bodies the tests need.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Tests.Online;

/// <summary>
/// A tiny HTTP/1.1 server on a free loopback port that answers each request as the test
/// scripts it: a status with headers and a body, after an optional delay. It counts what it was sent.
/// </summary>
internal sealed class ScriptedHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so tests running side by side do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<string> requests = [];

    /// <summary>
    /// The listener must be started before Url is built, since the real port is known only after
    /// binding. The delegate is set before the accept loop runs, so the first request already finds
    /// it.
    /// </summary>
    public ScriptedHttpServer(Func<ScriptedRequest, ScriptedAnswer> answer)
    {
        Answer = answer;
        listener.Start();
        Url = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        _ = Task.Run(AcceptLoop);
    }

    public Uri Url { get; }

    /// <summary>
    /// Called on the serving tasks, possibly several at once, so state that a script shares with
    /// its test needs a lock or interlocked access.
    /// </summary>
    public Func<ScriptedRequest, ScriptedAnswer> Answer { get; set; }

    /// <summary>"METHOD /path" of every request, in the order they came.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (requests)
            {
                return [.. requests];
            }
        }
    }

    /// <summary>
    /// Matches by prefix, so "GET /v1/leaderboards" also counts longer paths and those with a query
    /// string.
    /// </summary>
    public int Count(string methodAndPath) => Requests.Count(r => r.StartsWith(methodAndPath, StringComparison.Ordinal));

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            // Not awaited, so an answer with a long delay holds up only its own connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                // One connection may carry several requests, as HTTP/1.1 clients reuse it. A null
                // request means the client closed, and ends the loop.
                while (await ReadRequest(stream) is { } request)
                {
                    // Logged before the answer is worked out, so a request whose client gives up
                    // during the delay still counts as a try.
                    lock (requests)
                    {
                        requests.Add(request.Method + " " + request.Path);
                    }

                    var answer = Answer(request);
                    if (answer.Delay > TimeSpan.Zero)
                    {
                        await Task.Delay(answer.Delay, stop.Token);
                    }

                    var body = answer.Body;
                    // Content-Length is the byte count of the body, which lets the client find the
                    // end of the answer while the connection stays open.
                    var head = new StringBuilder($"HTTP/1.1 {answer.Status} {(HttpStatusCode)answer.Status}\r\nContent-Length: {body.Length}\r\nContent-Type: {answer.ContentType}\r\n");
                    foreach (var (name, value) in answer.Headers)
                    {
                        head.Append(name).Append(": ").Append(value).Append("\r\n");
                    }

                    head.Append("\r\n");
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token);
                    await stream.WriteAsync(body, stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // the client went away, or the test is over
            }
        }
    }

    /// <summary>
    /// Returns null when the client closes before a whole request has arrived, whether between
    /// requests or in the middle of one.
    /// </summary>
    private static async Task<ScriptedRequest?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            // Reading single bytes stops exactly at the blank line, so no byte of the body is
            // swallowed with the head.
            if (await stream.ReadAsync(one) == 0)
            {
                return null;
            }

            head.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1).Where(l => l.Contains(':')))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        // A request without Content-Length is taken to have no body; chunked bodies are not
        // decoded.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        var read = 0;
        while (read < body.Length)
        {
            // A read may return fewer bytes than asked for, so the loop goes on until the
            // announced length is there.
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0)
            {
                return null;
            }

            read += n;
        }

        return new ScriptedRequest(first[0], first[1], headers, Encoding.UTF8.GetString(body)) { Raw = body };
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    /// <summary>
    /// Cancelling ends the accept loop, pending delays and writes; their exceptions are swallowed
    /// in the loops above.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

internal sealed record ScriptedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body)
{
    /// <summary>The body's bytes as they came, for bodies that are not text (a gzipped batch).</summary>
    public byte[] Raw { get; init; } = [];
}

/// <summary>
/// The body is raw bytes, so a script can also send an empty body or one that is not JSON.
/// </summary>
internal sealed record ScriptedAnswer(int Status, byte[] Body, TimeSpan Delay = default, string ContentType = "application/json")
{
    public IReadOnlyList<(string Name, string Value)> Headers { get; init; } = [];

    public static ScriptedAnswer Json(int status, string json) => new(status, Encoding.UTF8.GetBytes(json));

    public static ScriptedAnswer Session(string token = "session-1", string refresh = "refresh-1") =>
        Json(200, $"{{\"playerId\":\"p1\",\"entity\":{{\"id\":\"p1\",\"type\":\"title_player_account\"}},\"sessionToken\":\"{token}\",\"refreshToken\":\"{refresh}\",\"newlyCreated\":false}}");

    /// <summary>
    /// Names go into the JSON unescaped, so they must not hold quotes or backslashes. Called
    /// without rows it gives an empty leaderboard and rankedPlayers 0.
    /// </summary>
    public static ScriptedAnswer Page(params (int Position, int Value, string Name)[] rows) =>
        Json(200, "{\"leaderboard\":[" + string.Join(",", rows.Select(r => $"{{\"position\":{r.Position},\"statValue\":{r.Value},\"displayName\":\"{r.Name}\",\"playerId\":\"{r.Name}\",\"profile\":{{\"playerId\":\"{r.Name}\",\"displayName\":\"{r.Name}\",\"linkedAccounts\":[{{\"platform\":1,\"username\":\"{r.Name}\"}}]}}}}")) + "],\"rankedPlayers\":" + rows.Length + "}");

    /// <summary>
    /// The message is inserted unescaped too, and errorName is the same for each error, so the
    /// scripted errors differ by status, code and message.
    /// </summary>
    public static ScriptedAnswer Error(int status, int code, string message) =>
        Json(status, $"{{\"error\":{code},\"errorName\":\"X\",\"message\":\"{message}\"}}");
}
