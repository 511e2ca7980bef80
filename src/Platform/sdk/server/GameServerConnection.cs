using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Platform.Sdk.Backend;
using Polly;
using Polly.CircuitBreaker;
using Polly.Retry;
using Polly.Timeout;
using Quillmoor.Contracts;

namespace Platform.Sdk.Server;

/// <summary>
/// The HTTP link to one game server, shared by the backend and the social network clients.
/// Every try has a timeout; reads and writes that can safely be repeated are tried again with
/// jittered back-off, waiting out a short Retry-After; and one circuit breaker for the whole
/// server stops sending for a while once most requests fail, then lets one through to see
/// whether the server is back. Failures come out as <see cref="BackendCallException"/>s.
/// </summary>
public sealed class GameServerConnection : IDisposable
{
    /// <summary>
    /// Used for both directions: names are written in camel case and matched without regard to case
    /// when read.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient http;
    /// <summary>
    /// Breaker around one timed try. Every request passes through it, repeatable or not.
    /// </summary>
    private readonly ResiliencePipeline<HttpResponseMessage> guarded;
    /// <summary>
    /// Total time limit around the retries. It wraps the guarded pipeline and is used for
    /// repeatable requests only.
    /// </summary>
    private readonly ResiliencePipeline<HttpResponseMessage> repeating;

    public GameServerConnection(Uri baseAddress, ServerConnectionOptions? options = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        Options = options ?? new ServerConnectionOptions();
        BaseAddress = baseAddress;
        // The client owns its handler, so one passed in by the caller is disposed together with
        // this connection. The default handler renews pooled connections after five minutes, which
        // lets a changed DNS entry take effect.
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = baseAddress,
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = Options.MaxAnswerBytes,
        };
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Quillmoor", "1.0"));
        // The breaker is added first and so lies outside the timeout: it sees a timed-out try as a
        // TimeoutRejectedException and counts it as a failure. Polly rejects a minimum throughput
        // below 2, hence the Math.Max. With a minimum of 4, a second failure arriving as the
        // fourth request within 30 seconds opens the circuit.
        guarded = new ResiliencePipelineBuilder<HttpResponseMessage>()
            .AddCircuitBreaker(new CircuitBreakerStrategyOptions<HttpResponseMessage>
            {
                FailureRatio = 0.5,
                MinimumThroughput = Math.Max(2, Options.FailuresToBreak),
                SamplingDuration = TimeSpan.FromSeconds(30),
                BreakDuration = Options.BreakDuration,
                ShouldHandle = args => ValueTask.FromResult(IsServerDown(args.Outcome)),
            })
            .AddTimeout(Options.AttemptTimeout)
            .Build();
        // The total timeout lies outside the retries and so covers all tries and the waits between
        // them. Polly requires at least one retry attempt, so Retries = 0 is honoured in
        // ShouldHandle instead. Retries = 3 means up to four sends. When DelayGenerator yields
        // null, Polly uses the exponential delay: a RetryDelay of 1 second grows roughly as 1, 2,
        // 4 before jitter.
        repeating = new ResiliencePipelineBuilder<HttpResponseMessage>()
            .AddTimeout(Options.TotalTimeout)
            .AddRetry(new RetryStrategyOptions<HttpResponseMessage>
            {
                MaxRetryAttempts = Math.Max(1, Options.Retries),
                Delay = Options.RetryDelay,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                ShouldHandle = args => ValueTask.FromResult(Options.Retries > 0 && IsWorthRepeating(args.Outcome)),
                DelayGenerator = args => ValueTask.FromResult(RetryAfterOf(args.Outcome.Result)),
            })
            .Build();
    }

    public Uri BaseAddress { get; }

    public ServerConnectionOptions Options { get; }

    /// <summary>
    /// Sends a request made afresh for each try; answers the server's answer, failed or not,
    /// or throws when no answer came. A <paramref name="repeatable"/> request is tried again.
    /// </summary>
    internal async Task<HttpResponseMessage> SendAsync(Func<HttpRequestMessage> request, bool repeatable, CancellationToken cancellationToken)
    {
        // Cancellation by the caller is not caught below, so it surfaces as an
        // OperationCanceledException and not as a BackendCallException.
        try
        {
            // The guarded pipeline runs inside each retry, so each try counts in the breaker. Once
            // the circuit opens, its exception is not worth repeating and ends the loop at once.
            // Whoever receives the response must dispose it.
            return repeatable
                ? await repeating.ExecuteAsync(ct => guarded.ExecuteAsync(c => Once(request, c), ct), cancellationToken).ConfigureAwait(false)
                : await guarded.ExecuteAsync(c => Once(request, c), cancellationToken).ConfigureAwait(false);
        }
        catch (BrokenCircuitException e)
        {
            throw new BackendCallException(BackendErrorCode.ConnectionError, "The game server is not answering; the game tries again in a moment", e.RetryAfter, e);
        }
        catch (TimeoutRejectedException e)
        {
            throw new BackendCallException(BackendErrorCode.ConnectionError, "The game server did not answer in time", null, e);
        }
        catch (HttpRequestException e)
        {
            throw new BackendCallException(BackendErrorCode.ConnectionError, "Cannot reach the game server: " + e.Message, null, e);
        }
    }

    /// <summary>The JSON answer of a successful request, or the server's error as an exception.</summary>
    internal static async Task<T> ReadAsync<T>(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                throw await ErrorOf(response, cancellationToken).ConfigureAwait(false);
            }

            try
            {
                var bytes = await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
                // An empty body makes the deserializer throw, and the JSON literal null gives a
                // null result; the throw here sends the second case through the same catch, so
                // both end as JsonParseError.
                return JsonSerializer.Deserialize<T>(bytes, Json) ?? throw new JsonException("an empty answer");
            }
            catch (JsonException e)
            {
                throw new BackendCallException(BackendErrorCode.JsonParseError, "The game server's answer could not be read: " + e.Message, null, e);
            }
        }
    }

    /// <summary>Checks that a request without an answer body succeeded.</summary>
    internal static async Task EnsureAsync(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                throw await ErrorOf(response, cancellationToken).ConfigureAwait(false);
            }
        }
    }

    /// <summary>The raw bytes of a successful answer, such as a picture.</summary>
    internal static async Task<byte[]> ReadBytesAsync(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                throw await ErrorOf(response, cancellationToken).ConfigureAwait(false);
            }

            return await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>The text of a successful answer, such as a replay file.</summary>
    internal static async Task<string> ReadTextAsync(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                throw await ErrorOf(response, cancellationToken).ConfigureAwait(false);
            }

            return await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>A body as the UTF-8 bytes of its JSON, in the server's naming.</summary>
    internal static byte[] JsonBytes<T>(T body) => JsonSerializer.SerializeToUtf8Bytes(body, Json);

    internal static HttpContent JsonBody<T>(T body) =>
        new StringContent(JsonSerializer.Serialize(body, Json), Encoding.UTF8, "application/json");

    /// <summary>The server's error: its code and message when its body says them, else what the status means.</summary>
    internal static async Task<BackendCallException> ErrorOf(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        ErrorBody? body = null;
        try
        {
            var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            body = JsonSerializer.Deserialize<ErrorBody>(text, Json);
        }
        catch (Exception e) when (e is JsonException or HttpRequestException or InvalidOperationException)
        {
            // a body that is not ours says nothing; the status still does
        }

        var status = (int)response.StatusCode;
        var code = body is not null && Enum.IsDefined(typeof(BackendErrorCode), body.Error) && body.Error != 0
            ? (BackendErrorCode)body.Error
            : CodeOf(response.StatusCode);
        var message = string.IsNullOrWhiteSpace(body?.Message) ? $"The game server answered {status} {response.ReasonPhrase}" : body.Message;
        return new BackendCallException(code, message, RetryAfterOf(response));
    }

    private async ValueTask<HttpResponseMessage> Once(Func<HttpRequestMessage> request, CancellationToken cancellationToken)
    {
        // A request message cannot be sent twice, so the factory runs for each try. Disposing it
        // here is possible because the whole answer is buffered before SendAsync returns.
        using var message = request();
        return await http.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
    }

    private static BackendErrorCode CodeOf(HttpStatusCode status) => status switch
    {
        HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge => BackendErrorCode.InvalidParams,
        HttpStatusCode.Unauthorized => BackendErrorCode.NotAuthorized,
        HttpStatusCode.Forbidden => BackendErrorCode.Forbidden,
        HttpStatusCode.NotFound => BackendErrorCode.NotFound,
        HttpStatusCode.TooManyRequests => BackendErrorCode.RateLimited,
        HttpStatusCode.ServiceUnavailable or HttpStatusCode.BadGateway or HttpStatusCode.GatewayTimeout => BackendErrorCode.ServiceUnavailable,
        _ => BackendErrorCode.Unknown,
    };

    /// <summary>
    /// What counts against the breaker: no answer, a try that ran out of time, or any status from
    /// 500 up. A 4xx answer, 429 included, shows that the server is alive and counts as a success.
    /// </summary>
    private static bool IsServerDown(Outcome<HttpResponseMessage> outcome) =>
        outcome.Exception is HttpRequestException or TimeoutRejectedException ||
        outcome.Result is { StatusCode: >= HttpStatusCode.InternalServerError };

    private bool IsWorthRepeating(Outcome<HttpResponseMessage> outcome)
    {
        if (outcome.Exception is not null)
        {
            return outcome.Exception is HttpRequestException or TimeoutRejectedException;
        }

        // A 429 or 503 is repeated unless it asks for a longer wait than LongestRetryAfter. With a
        // limit of 5 seconds, "Retry-After: 3" is waited out, while "Retry-After: 60" goes back to
        // the caller as the failed answer, whose exception carries the 60 seconds.
        return outcome.Result switch
        {
            { StatusCode: HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable } r => RetryAfterOf(r) is not { } wait || wait <= Options.LongestRetryAfter,
            { StatusCode: HttpStatusCode.InternalServerError or HttpStatusCode.BadGateway or HttpStatusCode.GatewayTimeout } => true,
            _ => false,
        };
    }

    /// <summary>
    /// Null means the server named no wait, which callers must tell apart from zero.
    /// </summary>
    private static TimeSpan? RetryAfterOf(HttpResponseMessage? response)
    {
        var header = response?.Headers.RetryAfter;
        if (header?.Delta is { } delta)
        {
            return delta;
        }

        // A date is turned into the time left by this machine's clock; one already past gives
        // zero, not a negative wait.
        return header?.Date is { } date ? TimeSpan.FromTicks(Math.Max(0, (date - DateTimeOffset.UtcNow).Ticks)) : null;
    }

    public void Dispose() => http.Dispose();
}
