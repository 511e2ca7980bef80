namespace Fernhollow;

public static partial class Utilities
{
    /// <summary>Where <see cref="CallExternalAndroid(string, object[])"/> goes; on the desktop there is no activity to reach.</summary>
    public static IAndroidBridge AndroidBridge { get; set; } = new NoAndroidBridge();

    /// <summary>Calls the named method of the current Android activity.</summary>
    public static void CallExternalAndroid(string methodname, params object?[] args) => AndroidBridge.Call(methodname, args);

    /// <summary>Calls the named method of the current Android activity and returns its result.</summary>
    public static T? CallExternalAndroid<T>(string methodname, params object?[] args) => AndroidBridge.Call<T>(methodname, args);
}
