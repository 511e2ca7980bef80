/*
 * Gives the embedded client one place where the backend is obtained, a call is run on it and
 * failures become BackendCallException. Exceptions it does not name, cancellation among them, pass
 * through unchanged.
 */
using System.Data.Common;
using Platform.Sdk.Backend;
using Quillmoor.Backend;
using Quillmoor.Contracts;

namespace Quillmoor.Embedded;

/// <summary>Runs a call of the embedded library and turns its refusals into the client's errors, with the same codes.</summary>
internal static class EmbeddedCalls
{
    public static async Task<T> Run<T>(EmbeddedGameBackend embedded, Func<GameBackend, Task<T>> call, CancellationToken cancellationToken)
    {
        try
        {
            // GetAsync is awaited inside the try, so a failure to open the store is translated
            // like a failure of the call.
            return await call(await embedded.GetAsync(cancellationToken).ConfigureAwait(false)).ConfigureAwait(false);
        }
        catch (BackendException e)
        {
            throw new BackendCallException(e.Code, e.Message, e.RetryAfter, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or DbException)
        {
            throw new BackendCallException(BackendErrorCode.ServiceUnavailable, "The game's own leaderboard store cannot be used: " + e.Message, null, e);
        }
    }

    public static Task Run(EmbeddedGameBackend embedded, Func<GameBackend, Task> call, CancellationToken cancellationToken) =>
        Run(
            embedded,
            async backend =>
            {
                await call(backend).ConfigureAwait(false);
                // A dummy result, letting calls without an answer share the generic overload's
                // error handling.
                return true;
            },
            cancellationToken);
}
