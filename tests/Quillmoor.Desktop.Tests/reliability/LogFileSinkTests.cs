/*
 * Lets a 64 KiB disk fill up under an open log, frees it again and checks that the file ends up
 * holding whole lines only, with the gap accounted for. The sink takes its time from the test's
 * now variable, so the wait before a retry passes without sleeping.
 */
using System.Text.RegularExpressions;
using Platform.Device;

namespace Quillmoor.Desktop.Tests.Reliability;

public sealed partial class LogFileSinkTests : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("quillmoor-log-test-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [FullDiskFact]
    public void TheLogFileGoesOnWithWholeLinesOnceTheFullDiskHasRoomAgain()
    {
        using var disk = TinyDisk.Mount(Path.Combine(scratch, "disk"), 64 * 1024);
        var path = Path.Combine(disk.Path, "quillmoor.log");
        var now = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        var told = new List<string>();
        var sink = LogFileSink.TryOpen(path, told.Add, out var error, clock: () => now)!;
        Assert.Null(error);

        sink.Write(LogLevel.Info, "before the disk filled");
        disk.Fill();

        // longer than the room left in the file's last page: it is cut off in the middle
        sink.Write(LogLevel.Info, "cut " + new string('x', 10_000));
        sink.Write(LogLevel.Info, "while full");
        // Room alone is not enough: the clock has not moved, so the next line still stays out of
        // the file.
        File.Delete(Path.Combine(disk.Path, "filler"));
        sink.Write(LogLevel.Info, "too soon to try again");
        now += LogFileSink.RetryAfter + TimeSpan.FromSeconds(1);
        sink.Write(LogLevel.Info, "room again");
        sink.Dispose();

        var text = File.ReadAllText(path);
        Assert.EndsWith(Environment.NewLine, text, StringComparison.Ordinal);
        var lines = text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.Matches(WholeLine(), l));
        // Three lines went missing (cut, while full, too soon), which is the 3 in the notice. The
        // file holds the line before them, the notice and the line after.
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("before the disk filled", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("the log file could be written again; 3 lines before this one went to standard error only", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("room again", lines[2], StringComparison.Ordinal);
        // The outage is told once, not once for each lost line.
        var failure = Assert.Single(told);
        Assert.Contains("cannot be written any more", failure, StringComparison.Ordinal);
    }

    /// <summary>
    /// [^x] also rejects remains of the cut line, whose body is a run of x.
    /// </summary>
    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d\d\d (info|warning): [^x]*$")]
    private static partial Regex WholeLine();
}
