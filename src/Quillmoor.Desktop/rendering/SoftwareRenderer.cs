using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Rendering;

/// <summary>Whether the window's OpenGL is Mesa's software renderer, which keeps a window's frame from one buffer swap to the next.</summary>
internal static partial class SoftwareRenderer
{
    private const int GlRenderer = 0x1F01;

    /// <summary>Asks the current OpenGL context (on the thread that made the window).</summary>
    public static bool IsCurrent()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var name = Marshal.PtrToStringUTF8(GetString(GlRenderer)) ?? string.Empty;
            return IsSoftware(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Mesa names its software renderers llvmpipe, softpipe and swrast.</summary>
    public static bool IsSoftware(string rendererName) =>
        rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        rendererName.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(int name);
}
