/*
 * Checks how file reading and the credential store behave on files that are not plain, small and
 * well formed. Each test works in a temporary folder of its own, created by the constructor and
 * deleted by `Dispose`. The constructor also captures the log into memory, so a test can check
 * what was reported and that no stored value appears in it. Failures are expected as an
 * `IOException` from the readers, but as false or null from the credential store.
 */
using System.Diagnostics;
using Platform.Device;
using Platform.Storage;

namespace Platform.Tests;

/// <summary>Files that are not what they should be: special files, huge files, leftovers, damaged or unusable stores.</summary>
public sealed class FileFaultTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-faults-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();
    private readonly LogCapture capture;

    public FileFaultTests()
    {
        Directory.CreateDirectory(folder);
        capture = Log.Capture(log);
    }

    public void Dispose()
    {
        // The capture ends before the folder goes, so log lines written later no longer reach this
        // test's sink.
        capture.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    public static TheoryData<string> SpecialFiles => new() { "named pipe", "link to /dev/zero", "folder", "too large" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void OnlyARegularFileWithinTheCapIsReadAndNothingWaitsOnIt(string kind)
    {
        // The pipe and the device link need Unix, so on Windows these two cases pass without
        // checking anything.
        if (OperatingSystem.IsWindows() && kind != "folder" && kind != "too large")
        {
            return;
        }

        var path = Path.Combine(folder, "save.json");
        Make(kind, path);
        var files = new FileStore(folder);

        var watch = Stopwatch.StartNew();
        var failure = Record.Exception(() => files.ReadText("save.json"));

        Assert.IsAssignableFrom<IOException>(failure);
        // A pipe without a writer blocks an ordinary open, and `/dev/zero` has no end, so reading
        // either one naively would not come back in time.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"reading a {kind} took {watch.Elapsed}");
        Assert.Contains(path, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ARegularFileIsReadWholeUpToTheCapAndAByteMoreIsRefused()
    {
        var path = Path.Combine(folder, "data.bin");
        File.WriteAllBytes(path, [.. Enumerable.Range(0, 100).Select(i => (byte)i)]);

        // The cap is inclusive: 100 bytes pass with a cap of 100 and fail with 99.
        Assert.Equal(100, BoundedFile.ReadAllBytes(path, 100).Length);
        Assert.Throws<IOException>(() => BoundedFile.ReadAllBytes(path, 99));
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(Path.Combine(folder, "none")));
        // The first three bytes are the UTF-8 byte order mark, which must not appear in the text.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("{}", BoundedFile.ReadAllText(path));
    }

    [Fact]
    public void TemporaryFilesLeftByAKillAreSweptAndNothingElse()
    {
        var files = new FileStore(folder);
        files.WriteText("save.json", "{}");
        // A leftover is a dot, the target's name, another dot, 32 lowercase hex digits and `.tmp`.
        // The names in `others` each miss one part of that pattern, the last only by its uppercase
        // digits, so they must survive the sweep.
        var leftovers = new[] { ".save.json.0123456789abcdef0123456789abcdef.tmp", ".credentials.json.fedcba9876543210fedcba9876543210.tmp" };
        var others = new[] { ".hidden.tmp", "save.tmp", ".save.json.not-a-guid.tmp", ".save.json.0123456789ABCDEF0123456789ABCDEF.tmp" };
        foreach (var name in leftovers.Concat(others))
        {
            File.WriteAllText(Path.Combine(folder, name), "x");
        }

        Assert.Equal(leftovers.Length, files.SweepTemporaryFiles());

        Assert.Equal(
            others.Append("save.json").Order(StringComparer.Ordinal),
            Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ADamagedStoreIsCopiedAsideItsReadableEntriesStayAndTheNextWriteKeepsThem()
    {
        var path = Path.Combine(folder, "credentials.json");
        const string Damaged = """{"PFPassword": 12345, "PFUsername": "Guest1234567890", "LocalPushToken": "t", "Other": [1]}""";
        File.WriteAllText(path, Damaged);
        var store = new FileCredentialStore(path, () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));

        // A number is still readable as its digits, whereas an array has no text form and reads as
        // null. Either one makes the store count as damaged.
        Assert.Equal("12345", store.Get("PFPassword"));
        Assert.Equal("Guest1234567890", store.Get("PFUsername"));
        Assert.Null(store.Get("Other"));
        Assert.True(store.Set("PFPassword", "1999999999"));

        // The copy's name takes its time from the clock passed in, so 03:04:05 becomes `030405`.
        var copy = Path.Combine(folder, "credentials.broken-20260102-030405.json");
        Assert.Equal(Damaged, File.ReadAllText(copy));
        // A new store instance reads from disk, which shows that the write kept the untouched
        // entries and not just the one it set.
        Assert.Equal("t", new FileCredentialStore(path).Get("LocalPushToken"));
        Assert.Equal("1999999999", new FileCredentialStore(path).Get("PFPassword"));
        // Just the store and one copy remain: no temporary file, and no second copy from the later
        // reads.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
        if (!OperatingSystem.IsWindows())
        {
            // The copy holds the same credentials as the store, so only its owner may read or
            // write it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(copy));
        }
    }

    [Fact]
    public void AStoreThatIsAFolderRefusesWritesWithoutThrowingAndSaysSoOnce()
    {
        var path = Path.Combine(folder, "credentials.json");
        Directory.CreateDirectory(path);
        var store = new FileCredentialStore(path);

        Assert.False(store.Set("PFPassword", "1999999999"));
        Assert.False(store.Set("LocalPushToken", "t"));
        Assert.Null(store.Get("PFPassword"));
        Assert.False(store.Delete("PFPassword"));

        // Four calls fail on the same path, but a single error names it.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(path, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("1999999999", StringComparison.Ordinal));
    }

    private static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "named pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // One byte over the default cap, the smallest size that has to be refused.
                File.WriteAllBytes(path, new byte[BoundedFile.DefaultMaxBytes + 1]);
                break;
        }
    }
}
