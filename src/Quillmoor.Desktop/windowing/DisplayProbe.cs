using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// Checks that an X display can be opened before Raylib tries to open it: Raylib crashes instead
/// of failing when it cannot. The display is connected to, and the connection held until the
/// window has opened: an X server with no clients left starts over, refusing connections
/// meanwhile (Xvfb does). When the connection fails, the reason is told as far as can be seen.
/// </summary>
internal static partial class DisplayProbe
{
    private const string SocketFolder = "/tmp/.X11-unix";

    /// <summary>
    /// Null when a window can be opened, as far as can be told, else why not; the connection made
    /// to tell is <paramref name="held"/> until disposed, once the window is open.
    /// </summary>
    public static string? WhyNoDisplay(out IDisposable? held)
    {
        IDisposable? connection = null;
        var why = OperatingSystem.IsLinux() ? WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"), d => WhyNotOpened(d, out connection)) : null;
        held = connection;
        return why;
    }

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

    /// <summary>
    /// Connects to the display: null when it answered, with the connection <paramref name="held"/>,
    /// else why not. The connection is XCB's, not Xlib's: Xlib used before the window's own
    /// start would spoil it.
    /// </summary>
    internal static string? WhyNotOpened(string display, out IDisposable? held)
    {
        held = null;
        int error;
        try
        {
            var connection = Connect(display, 0);
            error = ConnectionError(connection);
            if (error == 0)
            {
                held = new Connection(connection);
            }
            else
            {
                Disconnect(connection);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 libraries (libxcb.so.1) are not installed";
        }

        if (error == 0)
        {
            return null;
        }

        if (Parse(display) is not var (host, number) || !(host.Length == 0 || host == "unix"))
        {
            return $"the X server of display '{display}' could not be reached, or it refused the connection";
        }

        // a server that listens only on an abstract socket has no file here, so the file tells only when the connection failed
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

    /// <summary>A connection held open, closed when disposed.</summary>
    private sealed class Connection(nint handle) : IDisposable
    {
        private nint handle = handle;

        public void Dispose()
        {
            if (handle != 0)
            {
                Disconnect(handle);
                handle = 0;
            }
        }
    }

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_connect", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint Connect(string display, nint screen);

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_connection_has_error")]
    private static partial int ConnectionError(nint connection);

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_disconnect")]
    private static partial void Disconnect(nint connection);
}
