/*
 * Feeds log lines to sinks and compares what they wrote with fixed lists. Two tests go through the
 * static Log, where a sink must be added first and removed afterwards. The other two write
 * straight to a TextLogSink whose clock is a local variable, so minutes pass without waiting.
 * Lines turns the writer's text into comparable strings by cutting the front of each line.
 */
using Platform.Device;

namespace Platform.Tests;

/// <summary>Log levels per sink, and warnings repeated word for word written once a minute with a count.</summary>
public class QuietLogTests
{
    /// <summary>
    /// Each row pairs a minimum with the lines that must survive it, in the order the test logs
    /// them and without the front part that Lines cuts off.
    /// </summary>
    public static TheoryData<LogLevel, string[]> Minimums() => new()
    {
        { LogLevel.Debug, ["debug: d", "info: i", "warning: w", "error: e"] },
        { LogLevel.Info, ["info: i", "warning: w", "error: e"] },
        { LogLevel.Warning, ["warning: w", "error: e"] },
        { LogLevel.Error, ["error: e"] },
    };

    [Theory]
    [MemberData(nameof(Minimums))]
    public void ASinkIsGivenTheLinesFromItsMinimumLevelUp(LogLevel minimum, string[] expected)
    {
        var writer = new StringWriter();
        var sink = new TextLogSink(writer) { MinimumLevel = minimum };
        Log.AddSink(sink);
        // Log is shared by the whole process, so the sink is removed even when a call throws;
        // otherwise later tests would go on writing to it.
        try
        {
            Log.Debug("d");
            Log.Info("i");
            Log.Warning("w");
            Log.Error("e");
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        // other tests may log at the same time: only this test's lines count
        Assert.Equal(expected, Lines(writer).Where(l => l is "debug: d" or "info: i" or "warning: w" or "error: e"));
    }

    [Fact]
    public void DebugLinesAreWantedOnlyWhileSomeSinkTakesThem()
    {
        var sink = new MemoryLogSink { MinimumLevel = LogLevel.Debug };
        Log.AddSink(sink);
        try
        {
            Assert.True(Log.IsEnabled(LogLevel.Debug));
            Log.Debug("shown");
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        Assert.Contains((LogLevel.Debug, "shown"), sink.Lines);
    }

    [Fact]
    public void AWarningRepeatedEverySecondIsWrittenOnceAMinuteWithTheCountAndTheRestAtTheEnd()
    {
        // The sink reads this variable through its clock delegate, so adding a second below moves
        // the sink's time too.
        var now = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
        var writer = new StringWriter();
        var sink = new TextLogSink(writer, clock: () => now);
        // The warning comes at seconds 0 to 149. It is written at 0, 60 and 120; seconds 1 to 59
        // and 61 to 119 are counted as 59 repeats each, and the 29 from 121 to 149 are still owed
        // when the loop ends.
        for (var second = 0; second < 150; second++)
        {
            sink.Write(LogLevel.Warning, "the backend cannot be reached");
            if (second == 10)
            {
                sink.Write(LogLevel.Warning, "something else");
                sink.Write(LogLevel.Info, "an info line");
                sink.Write(LogLevel.Info, "an info line");
            }

            now = now.AddSeconds(1);
        }

        // Disposing writes the 29 repeats still held back, so it has to come before the writer is
        // read.
        sink.Dispose();

        Assert.Equal(
        [
            "warning: the backend cannot be reached",
            "warning: something else",
            "info: an info line",
            "info: an info line",
            "warning: the backend cannot be reached (repeated 59 more times since it was last written)",
            "warning: the backend cannot be reached (repeated 59 more times since it was last written)",
            "warning: the backend cannot be reached (repeated 29 more times)",
        ],
            Lines(writer));
    }

    [Fact]
    public void ASinkForgetsTheOldestWarningsBeyondWhatItRemembers()
    {
        var now = DateTime.UtcNow;
        var writer = new StringWriter();
        var sink = new TextLogSink(writer, clock: () => now);

        // The <= makes one more distinct warning than the sink remembers, which pushes out
        // "warning 0". Writing that one again then gives a new line although the clock stands
        // still: Remembered + 1 lines from the loop and one more.
        for (var k = 0; k <= RepeatedWarnings.Remembered; k++)
        {
            sink.Write(LogLevel.Warning, "warning " + k);
        }

        sink.Write(LogLevel.Warning, "warning 0");

        Assert.Equal(RepeatedWarnings.Remembered + 2, Lines(writer).Length);
    }

    /// <summary>
    /// Cuts each line after its first space. A line without a space stays whole, because IndexOf
    /// gives -1 and the cut then starts at 0.
    /// </summary>
    private static string[] Lines(StringWriter writer) =>
        [.. writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Select(l => l[(l.IndexOf(' ') + 1)..])];
}
