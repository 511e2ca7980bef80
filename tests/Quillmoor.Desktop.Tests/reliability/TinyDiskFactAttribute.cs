using Quillmoor.Desktop.Tests.Window;

namespace Quillmoor.Desktop.Tests.Reliability;

/// <summary>A test of the real window on a disk of its own that it fills; skipped, with the reason, where it cannot.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class TinyDiskFactAttribute : FactAttribute
{
    public TinyDiskFactAttribute()
    {
        Skip = TestDisplay.Unavailable() ?? TinyDisk.Unavailable();
    }
}
