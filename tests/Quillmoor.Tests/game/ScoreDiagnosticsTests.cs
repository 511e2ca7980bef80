/*
 * Formats one score with a memory sink attached and checks which lines reach it at each minimum
 * level. The sink list and the culture outlive the test, so both are put back in a finally block,
 * even when formatting throws.
 */
using System.Globalization;
using Platform.Device;

namespace Quillmoor.Tests.Game;

/// <summary>The score text is made every frame while the score counts up: its diagnostics are debug lines only.</summary>
public class ScoreDiagnosticsTests
{
    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Debug, true)]
    public void TheScoreTextsDiagnosticsReachOnlyADebugLog(LogLevel minimum, bool written)
    {
        var sink = new MemoryLogSink { MinimumLevel = minimum };
        var culture = CultureInfo.CurrentCulture;
        // The expected 1,234,567.00 needs comma grouping and a decimal point.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Log.AddSink(sink);
        string text;
        try
        {
            text = ScoresHelper.GetScoreText(1234567.0);
        }
        finally
        {
            Log.RemoveSink(sink);
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(written, sink.Contains("1,234,567.00"));
        Assert.Equal(written, sink.Contains(text));
        // In the Debug row the lines do exist, so this proves that none was raised to Info.
        Assert.DoesNotContain(sink.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("1,234,567", StringComparison.Ordinal));
    }
}
