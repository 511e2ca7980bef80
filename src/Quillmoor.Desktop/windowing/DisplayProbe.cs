namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// Checks that an X display is there before Raylib tries to open it: Raylib crashes instead of
/// failing when it cannot. A local display is one whose server socket exists; a display on
/// another host (such as a forwarded one) is left for Raylib to try.
/// </summary>
internal static class DisplayProbe
{
    private const string SocketFolder = "/tmp/.X11-unix";

    /// <summary>Null when a window can be opened, as far as can be told, else why not.</summary>
    public static string? WhyNoDisplay() =>
        OperatingSystem.IsLinux() ? WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"), n => File.Exists(Path.Combine(SocketFolder, "X" + n))) : null;

    /// <param name="display">The DISPLAY value: [host]:number[.screen].</param>
    /// <param name="localServerExists">Whether the server of a local display number is running.</param>
    public static string? WhyNoDisplay(string? display, Func<string, bool> localServerExists)
    {
        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set";
        }

        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return $"DISPLAY '{display}' is not of the form [host]:number";
        }

        var host = display[..colon];
        var number = display[(colon + 1)..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit))
        {
            return $"DISPLAY '{display}' is not of the form [host]:number";
        }

        var local = host.Length == 0 || host == "unix";
        return local && !localServerExists(number) ? $"no X server is running on display '{display}'" : null;
    }
}
