using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// Checks that an X display can be opened before Raylib tries to open it: Raylib crashes instead
/// of failing when it cannot. The display is opened and closed again; when that fails, the
/// reason is told as far as can be seen from here.
/// </summary>
internal static partial class DisplayProbe
{
    private const string SocketFolder = "/tmp/.X11-unix";

    /// <summary>Null when a window can be opened, as far as can be told, else why not.</summary>
    public static string? WhyNoDisplay() =>
        OperatingSystem.IsLinux() ? WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"), WhyNotOpened) : null;

    /// <param name="display">The DISPLAY value: [host]:number[.screen].</param>
    /// <param name="whyNotOpened">Opens a display of that form: null when it could, else why not.</param>
    public static string? WhyNoDisplay(string? display, Func<string, string?> whyNotOpened)
    {
        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set";
        }

        return Parse(display) is null ? $"DISPLAY '{display}' is not of the form [host]:number" : whyNotOpened(display);
    }

    /// <summary>Opens the display and closes it again: null when it opened, else why not.</summary>
    internal static string? WhyNotOpened(string display)
    {
        nint connection;
        try
        {
            connection = OpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }

        if (connection != 0)
        {
            _ = CloseDisplay(connection);
            return null;
        }

        if (Parse(display) is not var (host, number) || !(host.Length == 0 || host == "unix"))
        {
            return $"the X server of display '{display}' could not be reached, or it refused the connection";
        }

        // a server that listens only on an abstract socket has no file here, so the file tells only when the open failed
        return File.Exists(Path.Combine(SocketFolder, "X" + number))
            ? $"the X server on display '{display}' refused the connection (XAUTHORITY may not hold its key)"
            : $"no X server is running on display '{display}'";
    }

    /// <summary>The host and the display number, or null when the value is not of the form [host]:number[.screen].</summary>
    private static (string Host, string Number)? Parse(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return null;
        }

        var number = display[(colon + 1)..].Split('.')[0];
        return number.Length == 0 || !number.All(char.IsAsciiDigit) ? null : (display[..colon], number);
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint OpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);
}
