/*
 * Gets the opened library, runs the given call on it and rethrows known failures as
 * BackendCallException, keeping the cause as inner exception.
 */
using Platform.Sdk.Backend;
using Quillmoor.Backend;

namespace Platform.Sdk.Embedded;

/// <summary>Runs a call of the embedded library and turns its refusals into the client's errors (the codes are the same numbers).</summary>
internal static class EmbeddedCalls
{
    public static async Task<T> Run<T>(EmbeddedGameBackend embedded, Func<GameBackend, Task<T>> call, CancellationToken cancellationToken)
    {
        try
        {
            return await call(await embedded.GetAsync(cancellationToken).ConfigureAwait(false)).ConfigureAwait(false);
        }
        catch (BackendException e)
        {
            // The cast relies on both enums using equal numbers; RetryAfter is carried along for
            // the caller.
            throw new BackendCallException((Platform.Sdk.Backend.BackendErrorCode)(int)e.Code, e.Message, e.RetryAfter, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            // Storage failures become ServiceUnavailable. Cancellation is not in the filter, so it
            // reaches the caller as OperationCanceledException.
            throw new BackendCallException(Platform.Sdk.Backend.BackendErrorCode.ServiceUnavailable, "The game's own leaderboard store cannot be used: " + e.Message, null, e);
        }
    }

    /// <summary>
    /// Adapts a call without a result to the generic overload, so both share one error translation;
    /// the returned true is a placeholder nobody reads.
    /// </summary>
    public static Task Run(EmbeddedGameBackend embedded, Func<GameBackend, Task> call, CancellationToken cancellationToken) =>
        Run(
            embedded,
            async backend =>
            {
                await call(backend).ConfigureAwait(false);
                return true;
            },
            cancellationToken);
}
