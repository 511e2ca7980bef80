using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library from printing its own diagnostics to standard error while the sound
/// device is looked for; whether a device opened is told once, in the game's log.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetErrorHandler(&Ignore);
        }
        catch (DllNotFoundException)
        {
            // no ALSA here, so nothing to silence
        }
    }

    // ALSA passes more arguments after these; a handler that reads none of them may ignore them
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
