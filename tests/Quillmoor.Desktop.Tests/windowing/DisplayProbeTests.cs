/*
 * Checks which DISPLAY values the probe accepts and the exact reason it gives for the others.
 */
using Quillmoor.Desktop.Windowing;

namespace Quillmoor.Desktop.Tests.Windowing;

public class DisplayProbeTests
{
    /// <summary>
    /// A screen suffix is dropped before the server check, so "unix:9.0" asks for "9".
    /// "localhost:10.0" passes although the predicate knows only "0": a display on a named host is
    /// not checked.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":0", null)]
    [InlineData(":0.1", null)]
    [InlineData("unix:0", null)]
    [InlineData(":9", "no X server is running on display ':9'")]
    [InlineData("unix:9.0", "no X server is running on display 'unix:9.0'")]
    [InlineData("localhost:10.0", null)]
    [InlineData("screen", "DISPLAY 'screen' is not of the form [host]:number")]
    [InlineData(":x", "DISPLAY ':x' is not of the form [host]:number")]
    public void ALocalDisplayNeedsItsServerRunning(string? display, string? why)
    {
        // only display 0 has a server here
        Assert.Equal(why, DisplayProbe.WhyNoDisplay(display, n => n == "0"));
    }
}
