/*
 * Starts capturing into a memory sink on construction and disposes the capture with itself, so it
 * must be opened before the call under test.
 */
using Platform.Device;

namespace Quillmoor.Tests.Content;

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class CapturedLog : IDisposable
{
    private readonly MemoryLogSink sink = new();
    private readonly LogCapture capture;

    public CapturedLog() => capture = Log.Capture(sink);

    public IReadOnlyList<string> Errors => Of(LogLevel.Error);

    public IReadOnlyList<string> Warnings => Of(LogLevel.Warning);

    public void Dispose() => capture.Dispose();

    /// <summary>
    /// Filters the sink again on each call, so a list already taken does not grow.
    /// </summary>
    private List<string> Of(LogLevel level) => sink.Lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
}
