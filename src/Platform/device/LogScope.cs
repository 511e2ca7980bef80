namespace Platform.Device;

/// <summary>The time a thread writes to one set of sinks; disposing it gives the thread back the sinks it had before.</summary>
public readonly struct LogScope : IDisposable
{
    private readonly LogSinks? entered;
    private readonly LogSinks? previous;

    internal LogScope(LogSinks entered, LogSinks? previous)
    {
        this.entered = entered;
        this.previous = previous;
    }

    public void Dispose()
    {
        if (entered is not null)
        {
            Log.Leave(entered, previous);
        }
    }
}
