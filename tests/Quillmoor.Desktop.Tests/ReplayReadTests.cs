/*
 * Checks that ReplayRun.Read refuses paths that are missing, not regular files or too large, and
 * that it reads a good file. The strange files are made in a scratch folder under the same name a
 * good replay has, so only their kind can cause the refusal. Each refusal must be a
 * ReplayFileException whose message names the path.
 */
using System.Diagnostics;
using Quillmoor.Desktop.Tests.Window;

namespace Quillmoor.Desktop.Tests;

/// <summary>A replay file is read as every file the game is given: a regular file only, and no more than a replay can hold.</summary>
public sealed class ReplayReadTests : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("quillmoor-replay-read-test-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>
    /// Each row pairs a kind of file with the words its refusal must contain. A new kind needs its
    /// own case in the switch, since the default branch makes the oversized file.
    /// </summary>
    public static TheoryData<string, string> Strange => new()
    {
        { "a named pipe", "is not a regular file but a named pipe" },
        { "a link to /dev/zero", "is not a regular file but a device" },
        { "a file one byte over", $"is more than a replay can be ({ReplayFile.MaxBytes} bytes)" },
    };

    [LinuxTheory]
    [MemberData(nameof(Strange))]
    public void AStrangeReplayFileIsRefusedAtOnceWithWhatIsWrong(string kind, string reason)
    {
        var path = Path.Combine(scratch, "game.replay.json");
        switch (kind)
        {
            case "a named pipe":
                // Nothing ever writes to this pipe, so a plain open for reading would block.
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "a link to /dev/zero":
                // /dev/zero has no end, so reading it whole would never finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // sparse: it takes no room on the disk
                using (var file = File.Create(path))
                {
                    // One byte past the limit tests the boundary itself.
                    file.SetLength(ReplayFile.MaxBytes + 1);
                }

                break;
        }

        // The read runs on a worker so that a blocked one fails the test after 30 seconds instead
        // of hanging the run. If Read throws nothing, or another exception, the assertion faults
        // the task and Wait throws.
        var refused = Task.Run(() => Assert.Throws<ReplayFileException>(() => ReplayRun.Read(path)));

        Assert.True(refused.Wait(TimeSpan.FromSeconds(30)), "the read waited on the file");
        Assert.Contains(path, refused.Result.Message, StringComparison.Ordinal);
        Assert.Contains(reason, refused.Result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileIsRefusedByName()
    {
        var path = Path.Combine(scratch, "no-such.replay.json");

        var e = Assert.Throws<ReplayFileException>(() => ReplayRun.Read(path));

        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AWholeReplayFileReadsBack()
    {
        var path = Path.Combine(scratch, "game.replay.json");
        var fixture = Path.Combine(DesktopProcess.RepositoryRoot(), "tests", "Quillmoor.Rules.Tests", "replay", "fixtures", "sample-v1.replay.json");
        File.Copy(fixture, path);

        var replay = ReplayRun.Read(path);

        // These draws are the content of the sample file, so the two must change together.
        Assert.Equal([3, 1, 6], replay.Draws);
    }
}
