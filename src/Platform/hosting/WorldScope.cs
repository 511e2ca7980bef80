using Platform.Device;

namespace Platform.Hosting;

/// <summary>
/// The time a thread runs one world (its frames, its build, a host's test steps); disposing it
/// gives the thread back the world, and the log, it ran before.
/// </summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? entered;
    private readonly World? previous;
    private readonly LogScope log;

    internal WorldScope(World entered, World? previous, LogScope log)
    {
        this.entered = entered;
        this.previous = previous;
        this.log = log;
    }

    public void Dispose()
    {
        if (entered is not null)
        {
            log.Dispose();
            World.Leave(entered, previous);
        }
    }
}
