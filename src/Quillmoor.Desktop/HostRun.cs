namespace Quillmoor.Desktop;

/// <summary>
/// How long the window runs and what it keeps: a set number of frames (or until closed), a
/// condition after whose first frame it stops, the file the last frame goes to, and the folder
/// of the pictures F12 takes, how many times faster than the wall clock the game's clock runs,
/// and what to start once the first frame is on the screen (unless the run ends with it).
/// </summary>
internal sealed record HostRun(int? Frames, string? Screenshot, Func<bool>? StopAfter, string PicturesFolder, float TimeScale = 1f, Action? AfterFirstFrame = null);
