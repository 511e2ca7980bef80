/*
 * Checks the device services: seeded random numbers, the filter on addresses to open, and the log
 * with its sinks. Random tests use fixed seeds, so their outcome repeats from run to run. The
 * address and log tests record what was passed on in memory and compare it with what was asked
 * for.
 */
using Platform.Device;

namespace Platform.Tests;

public class DeviceTests
{
    [Fact]
    public void IntegersFallInTheHalfOpenRangeAndCoverIt()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(random.Range(-3, 3));
        }

        // The upper bound is left out, so -3 to 3 gives six values. An empty range such as 5 to 5
        // returns its bound rather than throwing.
        Assert.Equal([-3, -2, -1, 0, 1, 2], seen.Order());
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void FloatsFallInTheClosedRange()
    {
        var random = new GameRandom(7);
        var values = Enumerable.Range(0, 5000).Select(_ => random.Range(0.25f, 0.5f)).ToArray();

        Assert.All(values, v => Assert.InRange(v, 0.25f, 0.5f));
        // Each margin of 0.01 is 4% of the range, so about 200 of 5000 even draws should land in
        // it.
        Assert.True(values.Min() < 0.26f && values.Max() > 0.49f);
        Assert.Equal(2f, random.Range(2f, 2f));
    }

    [Fact]
    public void TheSameSeedGivesTheSameNumbers()
    {
        var a = new GameRandom(123);
        var b = new GameRandom(99);
        // Reseeding has to replace the state left by seed 99 completely. Integer and float draws
        // alternate below, so both kinds must advance alike in the two generators.
        b.Reseed(123);

        var first = Enumerable.Range(0, 20).Select(_ => (a.Range(0, 1000), a.Range(0f, 1f))).ToArray();
        var second = Enumerable.Range(0, 20).Select(_ => (b.Range(0, 1000), b.Range(0f, 1f))).ToArray();

        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:support@example.org?subject=Hello%20there", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData("; rm -rf ~", false)]
    public void OnlyWebAndMailAddressesAreOpened(string url, bool opened)
    {
        var recorder = new RecordingUrlOpener();
        var system = new SystemUrlOpener();
        var answers = new List<bool>();

        Assert.Equal(opened, SystemUrlOpener.IsOpenable(url));
        recorder.Open(url, answers.Add);
        Assert.Equal([opened], answers);
        // The recorder keeps an address only when it is openable, but it answers in both cases.
        Assert.Equal(opened ? [url] : [], recorder.Opened);
        // Only refused addresses go to the real opener, since an accepted one would start a
        // program on the machine running the test.
        if (!opened)
        {
            // refused before any program is started, and said so at once
            system.Open(url, answers.Add);
            Assert.Equal([false, false], answers);
        }
    }

    [Fact]
    public void LogLinesReachEverySinkWithTheirLevelAndABrokenSinkIsSkipped()
    {
        // a log of this thread's own: the lines of tests running beside this one stay out of it
        using var own = Log.Enter(new LogSinks());
        var memory = new MemoryLogSink();
        var writer = new StringWriter();
        var text = new TextLogSink(writer);
        var closed = new StringWriter();
        closed.Dispose();
        var broken = new TextLogSink(closed);
        // The sink over a disposed writer throws when written to, and it is added first so that
        // its failure comes before the working sinks get their line.
        Log.AddSink(broken);
        Log.AddSink(memory);
        Log.AddSink(text);
        try
        {
            Log.Info("one");
            Log.Warning("two");
            Log.Error("three");
        }
        finally
        {
            Log.RemoveSink(broken);
            Log.RemoveSink(memory);
            Log.RemoveSink(text);
        }

        Log.Info("after removal");
        Assert.Equal([(LogLevel.Info, "one"), (LogLevel.Warning, "two"), (LogLevel.Error, "three")], memory.Lines);
        var lines = writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Text lines carry a leading part that ends at the first space; it is cut off so that only
        // level and message are compared.
        Assert.Equal(["info: one", "warning: two", "error: three"], lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
    }
}
