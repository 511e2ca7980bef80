/*
 * Exercises EventBackoff on its own and EventUplink end to end against a ScriptedHttpServer on
 * loopback. The end-to-end tests fill an EventQueue, flush it, start the uplink with a short
 * injected wait, poll until the queue has drained or enough looks were counted, and dispose the
 * uplink before asserting. Where a server is scripted, Take unzips each accepted request on a
 * server task and adds it to the shared batches list, which Names and the assertions then read.
 */
using System.IO.Compression;
using System.Text.Json;
using Platform.Sdk.Events;
using Platform.Sdk.Server;
using Platform.Tests.Online;

namespace Platform.Tests.Events;

public sealed class EventUplinkTests : IDisposable
{
    /// <summary>
    /// With no retries in the connection, each failed request comes back to the uplink, so the
    /// pauses under test are its own. The high FailuresToBreak keeps the connection from cutting
    /// itself off during the scripted failures.
    /// </summary>
    private static readonly ServerConnectionOptions NoRetries = new() { Retries = 0, AttemptTimeout = TimeSpan.FromSeconds(5), FailuresToBreak = 1000 };

    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each one its own
    /// queue folder and no events carry over.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-uplink-" + Guid.NewGuid().ToString("N"));
    private readonly List<JsonDocument> batches = [];

    /// <summary>
    /// The wait starts at 2 s and doubles, and random takes off up to half: three failures give
    /// 8000 ms, and 0.999 cuts that to 8000 * (1 - 0.4995) = 4004. Nine failures would give 512 s
    /// and are held at 300 s; forty checks that a huge exponent still ends at that limit.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, 2000)]
    [InlineData(2, 0.0, 4000)]
    [InlineData(3, 0.999, 4004)]
    [InlineData(9, 0.0, 300_000)]
    [InlineData(40, 0.0, 300_000)]
    public void TheBackoffDoublesUpToItsLongestAndJitterCutsAtMostHalf(int failures, double random, double expectedMs)
    {
        var wait = new EventBackoff().Delay(failures, null, random);

        Assert.Equal(expectedMs, wait.TotalMilliseconds, 0);
    }

    /// <summary>
    /// The longer of the two waits wins, then the limit applies. After one failure the own wait is
    /// 2 s, so a Retry-After of 1 gives 2, 30 gives 30, and 900 is held at 300.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(1, 2)]
    [InlineData(900, 300)]
    public void ALongerRetryAfterOfTheServerIsWaitedOutUpToTheLongest(int retryAfterSeconds, int expectedSeconds)
    {
        var wait = new EventBackoff().Delay(1, TimeSpan.FromSeconds(retryAfterSeconds), 0);

        Assert.Equal(expectedSeconds, wait.TotalSeconds, 3);
    }

    [Fact]
    public async Task AServerThatFailsIsWaitedForWithGrowingPausesAndThenGetsEveryEventOnceGzipped()
    {
        // The decrement yields 1, then 0, then -1, so exactly the first two event requests get the
        // 503 and later ones fall through to Take.
        var failuresLeft = 2;
        using var server = new ScriptedHttpServer(r => r.Path switch
        {
            "/v1/accounts/login" => ScriptedAnswer.Session(),
            "/v1/events" when Interlocked.Decrement(ref failuresLeft) >= 0 => ScriptedAnswer.Error(503, 1123, "busy"),
            "/v1/events" => Take(r),
            _ => ScriptedAnswer.Error(404, 2004, "no such route"),
        });
        using var connection = new GameServerConnection(server.Url, NoRetries);
        var client = new HttpBackendClient(connection);
        await client.LoginAsync("Guest1000000001", "1234567890", CancellationToken.None);
        using var queue = new EventQueue(folder, "run-1");
        for (var i = 0; i < 700; i++)
        {
            queue.Enqueue("reach_9_level", [new EventParameter("service", "analytics")]);
        }

        queue.Flush();
        var pauses = new List<TimeSpan>();
        // The injected wait records the pause the uplink asked for but sleeps only 10 ms, so
        // seconds of backoff are checked without being spent. It runs on the sender's side, hence
        // the lock.
        var uplink = new EventUplink(queue, "install-1", () => client, wait: (pause, ct) =>
        {
            lock (pauses)
            {
                pauses.Add(pause);
            }

            return Task.Delay(10, ct);
        });
        uplink.Start();

        await WaitFor(() => queue.Pending == 0);
        // Disposing comes first because the assertions below read pauses and batches without a
        // lock, which needs a sender that has stopped.
        await uplink.DisposeAsync();

        // two failures, then the idle looks of an empty queue
        Assert.InRange(pauses[0].TotalSeconds, 1, 2);
        Assert.InRange(pauses[1].TotalSeconds, 2, 4);
        Assert.Equal(700, uplink.Sent);
        // 700 events arrive as a batch of 500 and one of 200. The sequence check below shows that
        // none was lost, repeated or reordered by the two failed sends.
        Assert.Equal([500, 200], batches.Select(b => b.RootElement.GetProperty("events").GetArrayLength()));
        var seqs = batches.SelectMany(b => b.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("seq").GetInt64()));
        Assert.Equal(Enumerable.Range(1, 700).Select(i => (long)i), seqs);
        var first = batches[0].RootElement;
        Assert.Equal(("install-1", "run-1"), (first.GetProperty("installation").GetString(), first.GetProperty("session").GetString()));
        var e0 = first.GetProperty("events")[0];
        Assert.Equal(("reach_9_level", "analytics"), (e0.GetProperty("name").GetString(), e0.GetProperty("params").GetProperty("service").GetString()));
        Assert.True(e0.TryGetProperty("clientTime", out _));
    }

    [Fact]
    public async Task AnEventTheServerRefusesIsFoundDroppedAndCountedAndTheRestGoThrough()
    {
        // A batch is refused for as long as it holds the name "bad", quotes included. The message
        // says events[3] whatever the batch holds, which matches the event's place only in the
        // full list of six.
        using var server = new ScriptedHttpServer(r => r.Path switch
        {
            "/v1/accounts/login" => ScriptedAnswer.Session(),
            "/v1/events" when Unzip(r).Contains("\"bad\"", StringComparison.Ordinal) => ScriptedAnswer.Error(400, 1000, "events[3].name is not a catalogue name"),
            "/v1/events" => Take(r),
            _ => ScriptedAnswer.Error(404, 2004, "no such route"),
        });
        using var connection = new GameServerConnection(server.Url, NoRetries);
        var client = new HttpBackendClient(connection);
        await client.LoginAsync("Guest1000000001", "1234567890", CancellationToken.None);
        using var queue = new EventQueue(folder, "run-1");
        foreach (var name in new[] { "a", "b", "c", "bad", "d", "e" })
        {
            queue.Enqueue(name);
        }

        queue.Flush();
        var uplink = new EventUplink(queue, "install-1", () => client, wait: (_, ct) => Task.Delay(10, ct));
        uplink.Start();

        // Both conditions are needed: the dropped-event report travels through the same queue as
        // an event of its own, so an empty queue alone could be seen before that report exists.
        await WaitFor(() => Names().Contains(EventQueue.DroppedEvent) && queue.Pending == 0);
        await uplink.DisposeAsync();

        Assert.Equal(["a", "b", "c", "d", "e", EventQueue.DroppedEvent], Names());
        Assert.Equal(1, queue.Dropped);
    }

    [Fact]
    public async Task WithoutAServerTheEventsWait()
    {
        using var queue = new EventQueue(folder, "run-1");
        queue.Enqueue("game_over");
        queue.Flush();
        var looks = 0;
        // The client factory returns null, so there is nothing to send with. Three counted waits
        // prove that the uplink kept looking and still left the event pending.
        var uplink = new EventUplink(queue, "install-1", () => null, wait: (_, ct) =>
        {
            Interlocked.Increment(ref looks);
            return Task.Delay(5, ct);
        });
        uplink.Start();

        await WaitFor(() => Volatile.Read(ref looks) >= 3);
        await uplink.DisposeAsync();

        Assert.Equal(1, queue.Pending);
        Assert.Equal(0, uplink.Sent);
    }

    private List<string> Names()
    {
        lock (batches)
        {
            return [.. batches.SelectMany(b => b.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("name").GetString()!))];
        }
    }

    /// <summary>
    /// Runs on a server task, not the test's. An assertion that fails here ends that connection
    /// without an answer, so the test sees it only through its own wait or counts.
    /// </summary>
    private ScriptedAnswer Take(ScriptedRequest request)
    {
        Assert.Equal("gzip", request.Headers["Content-Encoding"]);
        var batch = JsonDocument.Parse(Unzip(request));
        lock (batches)
        {
            batches.Add(batch);
        }

        return ScriptedAnswer.Json(200, $"{{\"accepted\":{batch.RootElement.GetProperty("events").GetArrayLength()},\"duplicates\":0}}");
    }

    private static string Unzip(ScriptedRequest request)
    {
        using var gzip = new GZipStream(new MemoryStream(request.Raw), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip);
        return reader.ReadToEnd();
    }

    private static async Task WaitFor(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the sender never got there");
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// The test's own using declarations have closed the queue by now, so its folder can go. The
    /// backoff tests create no queue, hence the check that the folder exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var b in batches)
        {
            b.Dispose();
        }

        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
