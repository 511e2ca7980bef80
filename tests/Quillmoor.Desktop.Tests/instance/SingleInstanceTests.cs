/*
 * Tests the lock that keeps a data folder to one running game. Two tests take InstanceLock
 * directly; the other two start the desktop program as a separate process, first against a lock
 * held by the test and then against a real running copy. Each test has its own folder, and the
 * display is shared through the class fixture.
 */
using System.Diagnostics;
using Quillmoor.Desktop.Tests.Window;

namespace Quillmoor.Desktop.Tests.Instance;

/// <summary>One copy of the game to a data folder: a second one says so and leaves every file of the folder alone.</summary>
[Collection(RealWindow.Name)]
public sealed class SingleInstanceTests : IClassFixture<TestDisplay>, IDisposable
{
    /// <summary>
    /// Upper limit for a started copy to finish or to reach the game screen, so a hang fails the
    /// test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TestDisplay display;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-instance-test-" + Guid.NewGuid().ToString("N"));

    public SingleInstanceTests(TestDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(folder);
    }

    [Fact]
    public void TheLockIsTakenOnceAndFreeAgainWhenItsHolderLetsGo()
    {
        Assert.True(InstanceLock.TryAcquire(folder, out var first));
        Assert.NotNull(first);
        // The second attempt comes from the same process, so the lock has to refuse its own
        // process too, and it hands back null.
        Assert.False(InstanceLock.TryAcquire(folder, out var second));
        Assert.Null(second);

        first.Dispose();
        Assert.True(InstanceLock.TryAcquire(folder, out var third));
        Assert.NotNull(third);
        third.Dispose();
    }

    [Fact]
    public void AFolderThatDoesNotExistYetIsMadeAndLocked()
    {
        // The folder is not created here, so TryAcquire has to make it before it can lock it.
        var fresh = Path.Combine(folder, "new");

        Assert.True(InstanceLock.TryAcquire(fresh, out var held));
        using (held)
        {
            Assert.NotNull(held);
            Assert.False(InstanceLock.TryAcquire(fresh, out _));
        }
    }

    [Fact]
    public void ASecondCopySaysTheGameIsRunningInOneLineAndTouchesNoFile()
    {
        // Gives the folder a save and a log, the files a second copy would most likely change if
        // it got past the lock.
        File.WriteAllText(Path.Combine(folder, "save.json"), "{\"Diamonds\":321}");
        File.WriteAllText(Path.Combine(folder, LogFiles.FileName), "the running copy's log\n");
        Assert.True(InstanceLock.TryAcquire(folder, out var running));
        using (running)
        {
            // Taken after the lock is held, so the lock file itself is part of both snapshots.
            var before = Snapshot();

            // No display is offered, so the second copy must give its answer without opening a
            // window.
            var outcome = DesktopProcess.Run(["--data-dir", folder], new Dictionary<string, string?> { ["DISPLAY"] = null }, Patience);

            Assert.Equal(1, outcome.ExitCode);
            var line = Assert.Single(outcome.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Quillmoor is already running.", line, StringComparison.Ordinal);
            Assert.Contains(folder, line, StringComparison.Ordinal);
            // Snapshots include the time of the last change, so even rewriting a file with the
            // same contents would show.
            Assert.Equal(before, Snapshot());
        }
    }

    /// <summary>A real first copy in its window; the second is turned away, and once the first is killed the folder is free.</summary>
    [DisplayFact]
    public void WhileOneCopyPlaysASecondIsTurnedAwayAndTheKilledCopysLockIsFreed()
    {
        Window.GameData.AnswerConsent(folder);
        using var first = DesktopProcess.Start(["--data-dir", folder, "--ads", "none"], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        // The output is read and dropped. A redirected pipe that nobody reads fills up and would
        // block the first copy.
        first.OutputDataReceived += (_, _) => { };
        first.ErrorDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(folder, LogFiles.FileName);
            var clock = Stopwatch.StartNew();
            // The first copy is still writing its log, so the file is polled until the line that
            // marks the end of loading appears.
            while (!(File.Exists(log) && PlayTests.ReadShared(log).Contains("All loading tasks finished!", StringComparison.Ordinal)))
            {
                Assert.True(clock.Elapsed < Patience, "the first copy did not reach the game screen");
                Thread.Sleep(50);
            }

            var second = DesktopProcess.Run(["--data-dir", folder], new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, Patience);

            Assert.Equal(1, second.ExitCode);
            Assert.Single(second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Quillmoor is already running.", StringComparison.Ordinal));
            // No previous log and a single starting line show that the second copy neither moved
            // the log aside nor wrote its own start into it.
            Assert.False(File.Exists(Path.Combine(folder, LogFiles.PreviousFileName)));
            Assert.Single(PlayTests.ReadShared(log).Split('\n'), l => l.Contains("Quillmoor starting", StringComparison.Ordinal));
            // Turning the second copy away must not end the first.
            Assert.False(first.HasExited);
        }
        finally
        {
            // A killed process runs no cleanup of its own, so the lock below can be free only
            // because the system released it. Waiting for the exit keeps that check from running
            // too early.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        Assert.True(InstanceLock.TryAcquire(folder, out var after));
        Assert.NotNull(after);
        after.Dispose();
    }

    /// <summary>Every file's name, length, time of last change and contents (but the held lock's, which cannot be read).</summary>
    private List<string> Snapshot() =>
        [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(folder, f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O} {(Path.GetFileName(f) == InstanceLock.FileName ? string.Empty : Convert.ToHexString(File.ReadAllBytes(f)))}")];

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
