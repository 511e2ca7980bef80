/*
 * Checks what URL openers report back, using small shell scripts in a temporary folder as the
 * program that takes the address. Script writes such a program, SystemUrlOpener runs it, and
 * Answer turns the callback into a plain return value. The tests that use SystemUrlOpener run only
 * on Linux; the recorder needs no process.
 */
using System.Runtime.Versioning;
using Platform.Device;

namespace Platform.Tests;

/// <summary>The desktop's opener tells whether a program took the address, from the opener's own exit.</summary>
public sealed class UrlOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder, deleted again
    /// in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-opener-test-" + Guid.NewGuid().ToString("N"));

    public UrlOpenerTests() => Directory.CreateDirectory(folder);

    [LinuxTheory]
    [InlineData("exit 0", true)]
    [InlineData("exit 3", false)]
    [InlineData("exit 4", false)]
    [SupportedOSPlatform("linux")]
    public void TheOpenersExitCodeIsTheAnswer(string script, bool opened)
    {
        var opener = new SystemUrlOpener(Script(script));

        Assert.Equal(opened, Answer(opener, "https://example.org/privacy"));
    }

    [LinuxFact]
    public void AnOpenerThatCannotBeStartedIsAFailure()
    {
        // Nothing creates this file, so the start itself fails; that has to arrive as a false
        // answer, not as an exception.
        var opener = new SystemUrlOpener(Path.Combine(folder, "no-such-opener"));

        Assert.False(Answer(opener, "mailto:support@example.org"));
    }

    [Fact]
    public void TheRecorderWithoutAProgramFailsAndOpensNothing()
    {
        var recorder = new RecordingUrlOpener { NoProgram = true };

        Assert.False(Answer(recorder, "https://example.org"));
        Assert.Empty(recorder.Opened);
    }

    /// <summary>
    /// The callback may come on another thread, so the event blocks until it has. The result is
    /// stored before the event is set, which is why it cannot be null after a successful wait.
    /// </summary>
    private static bool Answer(IUrlOpener opener, string url)
    {
        using var answered = new ManualResetEventSlim();
        var result = (bool?)null;
        opener.Open(url, ok =>
        {
            result = ok;
            answered.Set();
        });
        Assert.True(answered.Wait(TimeSpan.FromSeconds(20)), "the opener never answered");
        return result!.Value;
    }

    [SupportedOSPlatform("linux")]
    private string Script(string body)
    {
        var path = Path.Combine(folder, "opener-" + Guid.NewGuid().ToString("N") + ".sh");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // Without the execute bit the system would refuse to start the script.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
