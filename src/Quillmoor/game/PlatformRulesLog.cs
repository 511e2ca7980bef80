using Platform.Device;

namespace Quillmoor;

/// <summary>The rules' remarks in the game's log: that of the world the calling thread runs.</summary>
internal sealed class PlatformRulesLog : IRulesLog
{
    public static PlatformRulesLog Instance { get; } = new();

    private PlatformRulesLog()
    {
    }

    public void Info(string message) => Log.Info(message);

    public void Warning(string message) => Log.Warning(message);

    public void Error(string message) => Log.Error(message);
}
