using Platform.Device;

namespace Fernhollow;

/// <summary>The bridge of platforms without an Android activity: every call is logged as impossible and does nothing.</summary>
public sealed class NoAndroidBridge : IAndroidBridge
{
    public void Call(string methodName, object?[] args) => Refuse(methodName);

    public T? Call<T>(string methodName, object?[] args)
    {
        Refuse(methodName);
        return default;
    }

    private static void Refuse(string methodName) =>
        Log.Error($"[Utilities] Cannot call '{methodName}': there is no Android activity on this platform.");
}
