namespace Platform.Device;

/// <summary>A sink that takes the lines of one thread's log for a while (see <see cref="Log.Capture"/>); disposing it ends that.</summary>
public readonly struct LogCapture : IDisposable
{
    private readonly LogSinks? sinks;
    private readonly ILogSink? sink;
    private readonly LogScope scope;

    internal LogCapture(LogSinks sinks, ILogSink sink, LogScope scope)
    {
        this.sinks = sinks;
        this.sink = sink;
        this.scope = scope;
    }

    public void Dispose()
    {
        if (sinks is not null)
        {
            sinks.Remove(sink!);
            scope.Dispose();
        }
    }
}
