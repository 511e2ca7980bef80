using Platform.Device;

namespace Platform.Hosting;

/// <summary>
/// The time a thread runs one world (its frames, its build, a host's test steps); disposing it
/// gives the thread back the world, and the log, it ran before.
/// </summary>
public readonly struct WorldScope : IDisposable
{
    private readonly ScopeEntry<World>? entry;
    private readonly LogScope log;

    internal WorldScope(ScopeEntry<World>? entry, LogScope log)
    {
        this.entry = entry;
        this.log = log;
    }

    public void Dispose()
    {
        log.Dispose();
        if (entry is not null)
        {
            ThreadScopes<World>.Leave(entry);
        }
    }
}
