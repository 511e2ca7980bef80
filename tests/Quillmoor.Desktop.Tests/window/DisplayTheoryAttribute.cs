namespace Quillmoor.Desktop.Tests.Window;

/// <summary>A table of cases that each open a real window; skipped, with the reason, where no display can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        Skip = TestDisplay.Unavailable();
    }
}
