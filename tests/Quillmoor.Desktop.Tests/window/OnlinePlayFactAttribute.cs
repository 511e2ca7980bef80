using Platform.Device;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>A window play test that needs the game to see a network (the shop opens only online); skipped, with the reason, where it cannot run.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnlinePlayFactAttribute : FactAttribute
{
    public OnlinePlayFactAttribute()
    {
        Skip = XdoTool.Unavailable() ?? (new DeviceInfo("probe", "probe").IsNetworkReachable ? null : "the machine has no network, so the game opens no shop");
    }
}
