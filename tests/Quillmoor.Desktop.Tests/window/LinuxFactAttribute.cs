namespace Quillmoor.Desktop.Tests.Window;

/// <summary>A test about the X11 desktop; elsewhere a window opens without any DISPLAY.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "only Linux desktops need DISPLAY to open a window";
        }
    }
}
