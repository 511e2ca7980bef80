namespace Quillmoor.Desktop.Tests.Window;

/// <summary>A table of cases that play the real window with xdotool; skipped, with the reason, where they cannot.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PlayTheoryAttribute : TheoryAttribute
{
    public PlayTheoryAttribute()
    {
        Skip = XdoTool.Unavailable();
    }
}
