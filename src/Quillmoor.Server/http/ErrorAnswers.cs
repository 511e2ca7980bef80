/*
 * Middleware around the rest of the pipeline: it catches what later steps throw, has Describe
 * choose the status, body and retry time, records store trouble or logs the fault, and then writes
 * the answer. It covers only what is registered after it. Once a response has started its status
 * can no longer change, so the exception passes on uncaught. ListenerRefusals builds its bodies
 * with the same Body method, which keeps both kinds of refusal in one shape.
 */
using System.Data.Common;
using System.Globalization;
using Quillmoor.Backend;
using Quillmoor.Server.Health;
using StackExchange.Redis;

namespace Quillmoor.Server.Http;

/// <summary>
/// Turns every failure of a request into an error body with the client's error code. Only the
/// message meant for the caller goes out; an unexpected fault is logged here and answered
/// without its details, so no stack trace or internal text ever leaves the server.
/// </summary>
internal sealed partial class ErrorAnswers
{
    private readonly RequestDelegate next;
    private readonly ILogger<ErrorAnswers> logger;
    private readonly StoreOutage outage;
    /// <summary>
    /// StoreWritableCheck reads what is recorded here and reports the store as unwritable for a
    /// while.
    /// </summary>
    private readonly StoreWrites writes;

    public ErrorAnswers(RequestDelegate next, ILogger<ErrorAnswers> logger, StoreOutage outage, StoreWrites writes)
    {
        this.next = next;
        this.logger = logger;
        this.outage = outage;
        this.writes = writes;
    }

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // the client has gone; there is no one to answer
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            var (status, body, retryAfter) = Describe(e);
            // Runs for every exception caught here, whichever branch follows; Observe ignores
            // those that do not speak of a full disk.
            writes.Observe(e);
            if (StoreOutage.IsUnreachable(e))
            {
                // one line when the outage begins and one when it ends; the requests between are counted
                outage.Failed(StoreOutage.Store, e);
            }
            else if (status >= StatusCodes.Status500InternalServerError)
            {
                // Statuses under 500 are the caller's to mend and are not logged here.
                Failed(logger, e.GetType().Name, RequestLog.Route(context), e);
            }

            // Drops the headers and status a handler set before it failed, such as caching
            // headers; the headers below must therefore be set after it.
            context.Response.Clear();
            if (retryAfter is { } wait)
            {
                // The header takes whole seconds. Rounding up keeps clients from returning early,
                // and the floor of 1 covers a zero wait: 0.2 s gives 1, 1.5 s gives 2.
                context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            }

            if (status == StatusCodes.Status401Unauthorized)
            {
                // HTTP requires a 401 to name the scheme it expects.
                context.Response.Headers.WWWAuthenticate = "Bearer";
            }

            await WriteAsync(context.Response, status, body).ConfigureAwait(false);
        }
    }

    public static Task WriteAsync(HttpResponse response, int status, ErrorBody body)
    {
        response.StatusCode = status;
        return response.WriteAsJsonAsync(body, ServerJsonContext.Default.ErrorBody);
    }

    /// <summary>
    /// The code goes out both as its number and as its name, so renumbering or renaming an enum
    /// member changes what clients receive.
    /// </summary>
    public static ErrorBody Body(BackendErrorCode code, string message, IReadOnlyDictionary<string, string[]>? details = null) =>
        new((int)code, code.ToString(), message, details);

    /// <summary>
    /// The order of the arms matters: the backend exception with a field must come before the
    /// general one, which would match it too. Messages of ApiException and BackendException go out
    /// word for word, so they must be fit for callers, while store and unexpected exceptions get a
    /// fixed text.
    /// </summary>
    private static (int Status, ErrorBody Body, TimeSpan? RetryAfter) Describe(Exception e) => e switch
    {
        ApiException api => (api.Status, Body(api.Code, api.Message, api.Details), null),
        BackendException { Field: { } field } backend => (ErrorStatus.Of(backend.Code), Body(backend.Code, backend.Message, new Dictionary<string, string[]> { [field] = [backend.Message] }), null),
        BackendException backend => (ErrorStatus.Of(backend.Code), Body(backend.Code, backend.Message), backend.RetryAfter ?? StoreRetry(backend.Code)),
        BadHttpRequestException bad => (bad.StatusCode, Invalid(BadRequestText.Of(bad, out var field), field), null),
        DbException or RedisException or TimeoutException => (StatusCodes.Status503ServiceUnavailable, Body(BackendErrorCode.ServiceUnavailable, "The store cannot be reached; try again shortly"), TimeSpan.FromSeconds(1)),
        _ => (StatusCodes.Status500InternalServerError, Body(BackendErrorCode.Unknown, "The server met an internal error"), null),
    };

    private static ErrorBody Invalid(string message, string? field) =>
        Body(BackendErrorCode.InvalidParams, message, field is null ? null : new Dictionary<string, string[]> { [field] = [message] });

    /// <summary>
    /// Used only when the backend gave no wait of its own; other codes then send no Retry-After.
    /// </summary>
    private static TimeSpan? StoreRetry(BackendErrorCode code) =>
        code == BackendErrorCode.ServiceUnavailable ? TimeSpan.FromSeconds(1) : null;

    [LoggerMessage(Level = LogLevel.Error, Message = "{Kind} while serving {Route}")]
    private static partial void Failed(ILogger logger, string kind, string route, Exception exception);
}
