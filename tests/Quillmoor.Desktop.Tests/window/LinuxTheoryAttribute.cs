namespace Quillmoor.Desktop.Tests.Window;

/// <summary>A table of cases about Linux files (named pipes, devices); skipped elsewhere.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "named pipes and device links are Linux files";
        }
    }
}
