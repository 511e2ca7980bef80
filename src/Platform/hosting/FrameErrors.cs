using Platform.Device;

namespace Platform.Hosting;

/// <summary>
/// What happens to an exception thrown by game code that the frame calls (updates, hooks,
/// callbacks, handlers): on the desktop it is logged and the frame goes on with the next
/// piece of work, so one faulty handler cannot stop the game; in tests it propagates, so the
/// test shows it.
/// </summary>
internal sealed class FrameErrors
{
    public FrameErrors(bool keepGoing)
    {
        KeepGoing = keepGoing;
    }

    public bool KeepGoing { get; }

    public static void Report(Exception e, string where) => Log.Error($"{where} failed: {e}");
}
