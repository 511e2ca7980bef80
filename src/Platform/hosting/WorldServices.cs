using System.Numerics;
using Platform.Audio;
using Platform.Device;
using Platform.Storage;
using Platform.UI;

namespace Platform.Hosting;

/// <summary>Everything a world is made with; the hosts fill it in.</summary>
public sealed class WorldServices
{
    public required FileStore Files { get; init; }
    public required ICredentialStore Credentials { get; init; }
    public required DeviceInfo Device { get; init; }
    public required IUrlOpener UrlOpener { get; init; }
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();
    public IAudioDevice AudioDevice { get; init; } = new SilentAudioDevice();
    public int? Seed { get; init; }
    public Vector2 CanvasSize { get; init; } = Canvas.DefaultSize;

    /// <summary>Options of the command line that the game reads (name without dashes → value).</summary>
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// Whether an exception thrown by game code that a frame calls (hooks, updates, handlers,
    /// delayed calls, routines, tween callbacks) is logged as an error and the frame goes on
    /// with its next piece of work (the desktop), or propagates out of the frame (tests).
    /// </summary>
    public bool ContinueAfterErrors { get; init; } = true;
}
