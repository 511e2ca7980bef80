/*
 * Runs one background loop for as long as the server lives: it applies the retention through the
 * backend, waits six hours and begins again. The first pass comes at once, because the wait stands
 * at the end of the loop.
 */
using Quillmoor.Backend;

namespace Quillmoor.Server;

/// <summary>Drops the raw events past their retention when the server starts and every few hours after.</summary>
internal sealed partial class EventRetention : BackgroundService
{
    private static readonly TimeSpan Every = TimeSpan.FromHours(6);

    private readonly GameBackend backend;
    private readonly ILogger<EventRetention> logger;

    public EventRetention(GameBackend backend, ILogger<EventRetention> logger)
    {
        this.backend = backend;
        this.logger = logger;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                // A backend failure is logged and goes no further than this pass, so the loop
                // lives on and tries again after the usual six hours. Cancellation is not caught
                // here; it leaves the loop for the outer catch.
                try
                {
                    await backend.Events.ApplyRetentionAsync(stoppingToken).ConfigureAwait(false);
                }
                catch (BackendException e)
                {
                    RetentionFailed(logger, e.Message);
                }

                await Task.Delay(Every, stoppingToken).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // the server is stopping
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Dropping the raw events past their retention failed: {Message}; tried again later")]
    private static partial void RetentionFailed(ILogger logger, string message);
}
