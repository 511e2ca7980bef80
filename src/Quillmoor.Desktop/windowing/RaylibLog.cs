using System.Runtime.InteropServices;
using Platform.Device;
using Raylib_cs;

namespace Quillmoor.Desktop.Windowing;

/// <summary>Sends Raylib's own warnings and errors to the game's log instead of standard output.</summary>
internal static unsafe class RaylibLog
{
    private const int BufferSize = 512;
    private const string TallGlyphNotice = "size is bigger than expected font size";

    // the sound device's own line says so, in the player's words
    private const string NoSoundDevice = "AUDIO: Failed to initialize playback device";

    public static void Attach()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A plain function pointer to a static method, so there is no delegate that must be kept
        // alive while Raylib holds it.
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        var text = Format(format, args);
        if (text.Contains(TallGlyphNotice, StringComparison.Ordinal))
        {
            // said for every glyph taller than the nominal size, which is normal for our font
            return;
        }

        if (text.Contains(NoSoundDevice, StringComparison.Ordinal))
        {
            Log.Info("[raylib] " + text);
            return;
        }

        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error:
            case TraceLogLevel.Fatal:
                Log.Error("[raylib] " + text);
                break;
            case TraceLogLevel.Warning:
                Log.Warning("[raylib] " + text);
                break;
            default:
                Log.Info("[raylib] " + text);
                break;
        }
    }

    /// <summary>
    /// The arguments are a C va_list that managed code cannot read, so it is passed on untouched to
    /// vsnprintf.
    /// </summary>
    private static string Format(sbyte* format, sbyte* args)
    {
        var buffer = stackalloc byte[BufferSize];
        try
        {
            var n = OperatingSystem.IsWindows() ? WindowsFormat(buffer, BufferSize, format, args) : UnixFormat(buffer, BufferSize, format, args);
            // A negative result means the formatting failed, so the unfilled template is returned.
            // On Unix, a result of 512 or more only means the text was cut to 511 bytes and a
            // closing zero, which is still readable.
            return n < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer) ?? string.Empty;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // without the C library's formatter the message still says what happened, unfilled
            return new string(format);
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
