namespace Quillmoor.Desktop.Tests.Window;

/// <summary>A test that plays the real window with xdotool; skipped, with the reason, where it cannot.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PlayFactAttribute : FactAttribute
{
    public PlayFactAttribute()
    {
        Skip = XdoTool.Unavailable();
    }
}
