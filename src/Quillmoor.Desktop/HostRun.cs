namespace Quillmoor.Desktop;

/// <summary>
/// How long the window runs and what it keeps: a set number of frames (or until closed), a
/// condition after whose first frame it stops, and the file the last frame goes to.
/// </summary>
internal sealed record HostRun(int? Frames, string? Screenshot, Func<bool>? StopAfter);
