using Prometheus;
using Quillmoor.Backend;

namespace Quillmoor.Server.Metrics;

/// <summary>
/// The server's own figures beside the request counts and latencies that the HTTP metrics
/// record: players in the store, submits and improvements answered, rows in the rank index, and
/// the time the garbage collector held every thread. They are read when /metrics is scraped,
/// so no request pays for them.
/// </summary>
internal sealed class ServerMetrics
{
    private readonly Gauge players;
    private readonly Counter submits;
    private readonly Counter improvements;
    private readonly Gauge rankIndexSize;
    private readonly Counter collections;
    private readonly Counter pauses;

    public ServerMetrics(GameBackend backend)
    {
        Registry = Prometheus.Metrics.NewCustomRegistry();
        var factory = Prometheus.Metrics.WithCustomRegistry(Registry);
        players = factory.CreateGauge("quillmoor_players", "Players in the store.");
        submits = factory.CreateCounter("quillmoor_submits_total", "Statistic submits answered by this instance.");
        improvements = factory.CreateCounter("quillmoor_improvements_total", "Submits that improved a player's kept value.");
        rankIndexSize = factory.CreateGauge("quillmoor_rank_index_size", "Ranked rows in the rank index.");
        collections = factory.CreateCounter("quillmoor_gc_collections_total", "Garbage collections since the start.");
        pauses = factory.CreateCounter("quillmoor_gc_pause_seconds_total", "Time the garbage collector held the server's threads since the start.");
        Registry.AddBeforeCollectCallback(async cancellationToken =>
        {
            collections.IncTo(GC.CollectionCount(0));
            pauses.IncTo(GC.GetTotalPauseDuration().TotalSeconds);

            BackendCounters counters;
            try
            {
                counters = await backend.GetCountersAsync(cancellationToken).ConfigureAwait(false);
            }
            catch (BackendException)
            {
                // the store is away: the last figures stay, and the request metrics still go out
                return;
            }

            players.Set(counters.Players);
            submits.IncTo(counters.Submits);
            improvements.IncTo(counters.Improvements);
            rankIndexSize.Set(counters.RankIndexSize);
        });
    }

    /// <summary>This server's own registry, so that servers side by side in one process keep apart.</summary>
    public CollectorRegistry Registry { get; }
}
