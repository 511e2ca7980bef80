/*
 * Collects what is logged between construction and Dispose, so tests can ask whether, how often,
 * when and on which thread a message was written. Writes and reads share one lock, and the queries
 * work on a copy of the list.
 */
using Platform.Device;
using Platform.Hosting;

namespace Quillmoor.Tests.Services;

/// <summary>Log lines with the game time and the thread they were written on.</summary>
internal sealed class RecordingSink : ILogSink, IDisposable
{
    private readonly List<Line> lines = [];
    private readonly LogCapture capture;

    public RecordingSink()
    {
        capture = Log.Capture(this);
    }

    public IReadOnlyList<Line> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public IReadOnlyList<string> Messages => [.. Lines.Select(l => l.Message)];

    public void Write(LogLevel level, string message)
    {
        // Lines written while no world is current get NaN, which no comparison with a game time
        // will match.
        var time = World.HasCurrent ? World.Current.Clock.Time : double.NaN;
        lock (lines)
        {
            lines.Add(new Line(level, message, time, Environment.CurrentManagedThreadId));
        }
    }

    /// <summary>
    /// The queries compare the whole message, case included, not a part of it.
    /// </summary>
    public int Count(string message) => Lines.Count(l => l.Message == message);

    public bool Has(string message) => Lines.Any(l => l.Message == message);

    /// <summary>
    /// Gives -1 when the message is absent, so check presence before comparing the order of two
    /// messages.
    /// </summary>
    public int IndexOf(string message) => Lines.ToList().FindIndex(l => l.Message == message);

    public Line Single(string message) => Assert.Single(Lines, l => l.Message == message);

    public void Clear()
    {
        lock (lines)
        {
            lines.Clear();
        }
    }

    public void Dispose() => capture.Dispose();

    internal sealed record Line(LogLevel Level, string Message, double Time, int Thread);
}
