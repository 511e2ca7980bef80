using System.Globalization;

namespace Platform.Device;

/// <summary>
/// Keeps a warning that comes again and again (a service failing every second) from filling a
/// log: the first one is written, the same text within <see cref="Window"/> after it is only
/// counted, and the next one after the window is written with the count of those left out.
/// At most <see cref="Remembered"/> texts are remembered; the oldest is forgotten first. Not
/// safe for use from several threads at once: its sink holds a lock around it.
/// </summary>
public sealed class RepeatedWarnings
{
    public const int Remembered = 256;
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(60);

    private readonly Dictionary<string, Seen> seen = [];
    private readonly Queue<string> order = new();

    /// <summary>The warning as it is to be written now (with the count of those left out since), or null to leave it out.</summary>
    public string? Pass(string message, DateTime now)
    {
        if (seen.TryGetValue(message, out var last))
        {
            if (now - last.Written < Window)
            {
                last.LeftOut++;
                return null;
            }

            var leftOut = last.LeftOut;
            last.Written = now;
            last.LeftOut = 0;
            return leftOut == 0 ? message : string.Create(CultureInfo.InvariantCulture, $"{message} (repeated {leftOut} more times since it was last written)");
        }

        if (seen.Count >= Remembered && order.TryDequeue(out var oldest))
        {
            seen.Remove(oldest);
        }

        seen[message] = new Seen { Written = now };
        order.Enqueue(message);
        return message;
    }

    /// <summary>The warnings counted but not yet written, as lines to write at the end; all is forgotten.</summary>
    public List<string> TakeLeftOut()
    {
        // a plain loop: the exit path pays for compiling what it runs the first time
        var left = new List<string>();
        foreach (var (message, last) in seen)
        {
            if (last.LeftOut > 0)
            {
                left.Add(string.Create(CultureInfo.InvariantCulture, $"{message} (repeated {last.LeftOut} more times)"));
            }
        }

        seen.Clear();
        order.Clear();
        return left;
    }

    private sealed class Seen
    {
        public DateTime Written { get; set; }
        public int LeftOut { get; set; }
    }
}
