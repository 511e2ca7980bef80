using Platform.Hosting;

namespace Quillmoor;

/// <summary>Sends one game event to the three analytics services: attribution, then social, then app analytics.</summary>
public static class CommonEvent
{
    public static void Log(string name, IReadOnlyDictionary<string, object>? args = null)
    {
        var world = World.Current;
        world.FindComponent<AppsFlyerInit>()?.LogEvent(name, args);
        FacebookManager.Instance?.LogEvent(name, args, 0);
        world.FindComponent<FirebaseWrapper>()?.LogEvent(name, args);
    }
}
