namespace Quillmoor.Desktop.Tests.Window;

/// <summary>A test that opens a real window; skipped, with the reason, where no display can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        Skip = TestDisplay.Unavailable();
    }
}
