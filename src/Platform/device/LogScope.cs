namespace Platform.Device;

/// <summary>The time a thread writes to one set of sinks; disposing it gives the thread back the sinks it had before.</summary>
public readonly struct LogScope : IDisposable
{
    private readonly ScopeEntry<LogSinks>? entry;

    internal LogScope(ScopeEntry<LogSinks> entry)
    {
        this.entry = entry;
    }

    public void Dispose()
    {
        if (entry is not null)
        {
            ThreadScopes<LogSinks>.Leave(entry);
        }
    }
}
