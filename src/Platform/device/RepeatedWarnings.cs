namespace Platform.Device;

/// <summary>
/// Keeps a warning that comes again and again (a service failing every second) from filling a
/// log: the first one is written, the same text within <see cref="Window"/> after it is only
/// counted, and the next one after the window is written with the count of those left out.
/// At most <see cref="Remembered"/> texts are remembered; the oldest is forgotten first.
/// </summary>
internal sealed class RepeatedWarnings
{
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(60);
    public const int Remembered = 256;

    private readonly Dictionary<string, Seen> seen = [];
    private readonly Queue<string> order = new();

    /// <summary>Whether to write the warning now; <paramref name="leftOut"/> is how many were counted since it was last written.</summary>
    public bool ShouldWrite(string message, DateTime now, out int leftOut)
    {
        leftOut = 0;
        if (seen.TryGetValue(message, out var last))
        {
            if (now - last.Written < Window)
            {
                last.LeftOut++;
                return false;
            }

            leftOut = last.LeftOut;
            last.Written = now;
            last.LeftOut = 0;
            return true;
        }

        if (seen.Count >= Remembered && order.TryDequeue(out var oldest))
        {
            seen.Remove(oldest);
        }

        seen[message] = new Seen { Written = now };
        order.Enqueue(message);
        return true;
    }

    /// <summary>The warnings counted but not yet written, with their counts; they are forgotten.</summary>
    public List<(string Message, int LeftOut)> TakeLeftOut()
    {
        var left = seen.Where(p => p.Value.LeftOut > 0).Select(p => (p.Key, p.Value.LeftOut)).ToList();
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
