using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// Presses a window's close button the way a window manager passes it on: a WM_DELETE_WINDOW
/// client message sent through the X server (the test display has no window manager to do it).
/// </summary>
internal static partial class WindowCloser
{
    private const int ClientMessage = 33;

    // the XEvent union is 24 longs; a client message fills its start
    private const int EventSize = 24 * 8;

    public static void Close(string display, ulong window)
    {
        var x = XOpenDisplay(display);
        if (x == IntPtr.Zero)
        {
            throw new InvalidOperationException($"the X display {display} could not be opened");
        }

        try
        {
            var protocols = XInternAtom(x, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(x, "WM_DELETE_WINDOW", 0);
            var e = new byte[EventSize];
            BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(e.AsSpan(16), 1);
            BitConverter.TryWriteBytes(e.AsSpan(24), x.ToInt64());
            BitConverter.TryWriteBytes(e.AsSpan(32), window);
            BitConverter.TryWriteBytes(e.AsSpan(40), protocols);
            BitConverter.TryWriteBytes(e.AsSpan(48), 32);
            BitConverter.TryWriteBytes(e.AsSpan(56), delete);
            if (XSendEvent(x, window, 0, 0, e) == 0)
            {
                throw new InvalidOperationException("the close message could not be sent");
            }

            XFlush(x);
        }
        finally
        {
            XCloseDisplay(x);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, byte[] e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
