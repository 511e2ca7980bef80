using Platform.Device;

namespace Quillmoor.Tests.Content;

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class CapturedLog : IDisposable
{
    private readonly MemoryLogSink sink = new();

    public CapturedLog() => Log.AddSink(sink);

    public IReadOnlyList<string> Errors => Of(LogLevel.Error);

    public IReadOnlyList<string> Warnings => Of(LogLevel.Warning);

    public void Dispose() => Log.RemoveSink(sink);

    private List<string> Of(LogLevel level) => sink.Lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
}
