using System.Text;

namespace Quillmoor.Desktop;

/// <summary>
/// A text writer made when it is first written to, or ahead of that on a worker. The console's
/// writers cost the start some ten milliseconds to make, spent before the window begins to
/// open: standard error, which the log writes to, is made on a worker meanwhile, and standard
/// output, which only help writes to, when help is asked for. Whatever is written goes to the
/// made writer in the order it was written.
/// </summary>
internal sealed class DeferredWriter : TextWriter
{
    private readonly Lazy<TextWriter> writer;

    private DeferredWriter(Func<TextWriter> make)
    {
        writer = new Lazy<TextWriter>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public override Encoding Encoding => writer.Value.Encoding;

    /// <summary>A writer that <paramref name="make"/> makes on a worker from now on; the first write waits for it.</summary>
    public static DeferredWriter MadeAhead(Func<TextWriter> make)
    {
        var deferred = new DeferredWriter(make);
        _ = Task.Run(() => deferred.writer.Value);
        return deferred;
    }

    /// <summary>A writer that <paramref name="make"/> makes at the first write.</summary>
    public static DeferredWriter MadeOnFirstUse(Func<TextWriter> make) => new(make);

    public override void Write(char value) => writer.Value.Write(value);

    public override void Write(string? value) => writer.Value.Write(value);

    public override void Write(char[] buffer, int index, int count) => writer.Value.Write(buffer, index, count);

    public override void Write(ReadOnlySpan<char> buffer) => writer.Value.Write(buffer);

    public override void WriteLine(string? value) => writer.Value.WriteLine(value);

    public override void WriteLine(ReadOnlySpan<char> buffer) => writer.Value.WriteLine(buffer);

    public override void Flush()
    {
        if (writer.IsValueCreated)
        {
            writer.Value.Flush();
        }
    }
}
