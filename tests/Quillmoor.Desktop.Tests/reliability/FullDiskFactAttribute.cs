namespace Quillmoor.Desktop.Tests.Reliability;

/// <summary>A test on a disk of its own that it fills, without a window; skipped, with the reason, where no such disk can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        Skip = TinyDisk.Unavailable();
    }
}
