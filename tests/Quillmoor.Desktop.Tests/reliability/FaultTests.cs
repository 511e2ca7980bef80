/*
 * Runs the game under file and disk trouble and judges it by its exit code, its standard error and
 * what is left on disk. Apart from the picture test, which calls Program.Run in this process, the
 * tests start the game as a process of its own through DesktopProcess. They pass either NoDisplay,
 * where the run ends without a window, or WithDisplay, which points the game at the fixture's
 * display. Each test case gets its own scratch folder, with a data folder in it where consent is
 * already answered, and Dispose removes the lot.
 */
using System.Diagnostics;
using System.Text.Json;
using Quillmoor.Desktop.Tests.Window;

namespace Quillmoor.Desktop.Tests.Reliability;

/// <summary>The real game against strange files, full devices, kills and a picture aimed at its own files.</summary>
[Collection(RealWindow.Name)]
public sealed class FaultTests : IClassFixture<TestDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly TestDisplay display;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps the rows of a
    /// theory out of each other's files.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillmoor-fault-test-" + Guid.NewGuid().ToString("N"));

    public FaultTests(TestDisplay display)
    {
        this.display = display;
        // Creating the data folder creates scratch as well. With consent answered, the consent
        // form does not stand in front of the game in the tests that use Data.
        Directory.CreateDirectory(Data);
        GameData.AnswerConsent(Data);
    }

    private string Data => Path.Combine(scratch, "data");

    /// <summary>
    /// A tiny disk mounted below scratch is already unmounted here, since its using ends with the
    /// test method. A symbolic link is deleted itself, not the file it points to.
    /// </summary>
    public void Dispose() => Directory.Delete(scratch, recursive: true);

    /// <summary>
    /// The first three are file names inside the data folder; the last two are descriptions that
    /// the test turns into paths.
    /// </summary>
    public static TheoryData<string> OwnFiles => new() { "save.json", "credentials.json", "quillmoor.log", "a new name", "a link to the save" };

    [Theory]
    [MemberData(nameof(OwnFiles))]
    public void APictureIsNeverSavedOverTheGamesOwnFiles(string aim)
    {
        var save = Path.Combine(Data, "save.json");
        File.WriteAllText(save, "{ \"Diamonds\": 812 }");
        // The link sits outside the data folder and only its target lies inside, so comparing the
        // given path alone would let the picture through to the save. The new name shows that the
        // whole folder is closed to pictures, not just the files already there.
        var target = aim switch
        {
            "a new name" => Path.Combine(Data, "shot.png"),
            "a link to the save" => Path.Combine(scratch, "shot.png"),
            _ => Path.Combine(Data, aim),
        };
        if (aim == "a link to the save")
        {
            File.CreateSymbolicLink(target, save);
        }

        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(["--data-dir", Data, "--screenshot", target, "--frames", "1"], output, error);

        Assert.Equal(2, code);
        // Single demands that the refusal is all there is on standard error, without a usage text.
        var line = Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.StartsWith("Quillmoor: --screenshot: ", line, StringComparison.Ordinal);
        Assert.Contains("data folder", line, StringComparison.Ordinal);
        Assert.Equal("{ \"Diamonds\": 812 }", File.ReadAllText(save));
        Assert.False(File.Exists(Path.Combine(Data, "shot.png")));
    }

    [LinuxFact]
    public void ALogThatCannotBeWrittenLeavesStandardErrorToCarryOnAndNothingCrashesAtExit()
    {
        // the last log cannot be put aside, so this run's log goes to a device that is always full
        Directory.CreateDirectory(Path.Combine(Data, LogFiles.PreviousFileName));
        // /dev/full opens like an ordinary file and fails each write with no space left, so the
        // log breaks at a write and not when it is opened.
        File.CreateSymbolicLink(Path.Combine(Data, LogFiles.FileName), "/dev/full");

        var run = DesktopProcess.Run(["--data-dir", Data, "--frames", "1"], NoDisplay, Patience);

        // Exit code 1 comes from the missing display, and the broken log must not alter it. The
        // window message shows that reporting goes on without the file.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("cannot be written any more", run.Error, StringComparison.Ordinal);
        Assert.Contains("Quillmoor cannot start: no window could be opened", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.Error, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void TemporaryFilesLeftByAKillAreGoneAfterTheNextStart()
    {
        // The name has the shape the cleanup must recognise: a dot, the target's name, 32
        // hexadecimal digits and .tmp.
        var leftover = Path.Combine(Data, ".save.json.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(leftover, "{ half");

        var run = DesktopProcess.Run(["--data-dir", Data, "--frames", "1"], NoDisplay, Patience);

        // The run fails for want of a display, so the cleanup cannot depend on a window having
        // opened.
        Assert.Equal(1, run.ExitCode);
        Assert.False(File.Exists(leftover));
        Assert.Contains("1 temporary files left by an interrupted write were removed", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each kind defeats a plain read in its own way: a pipe without a writer blocks, /dev/zero
    /// never ends, and a folder cannot be opened as a file.
    /// </summary>
    public static TheoryData<string> SpecialSaves => new() { "a named pipe", "a link to /dev/zero", "a folder" };

    [DisplayTheory]
    [MemberData(nameof(SpecialSaves))]
    public void ASpecialFileAsTheSaveNeitherHangsNorExhaustsTheGame(string kind)
    {
        var save = Path.Combine(Data, "save.json");
        Special(kind, save);

        var run = DesktopProcess.Run(["--data-dir", Data, "--frames", "30"], WithDisplay, Patience);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        // A folder is left where it is, so the new save has no place to go and the failed write
        // must be reported. The other two kinds are put aside and a fresh save takes their place.
        if (kind == "a folder")
        {
            Assert.True(Directory.Exists(save));
            Assert.Contains("[Persistence] could not write", run.Error, StringComparison.Ordinal);
            return;
        }

        Assert.Single(Directory.GetFileSystemEntries(Data, "save.broken-*"));
        // Reading to the end works only because the name now holds an ordinary file; through the
        // link to /dev/zero it would never finish.
        using var written = JsonDocument.Parse(File.ReadAllText(save));
        Assert.True(written.RootElement.TryGetProperty("Diamonds", out _));
    }

    [DisplayTheory]
    [MemberData(nameof(SpecialSaves))]
    public void ASpecialFileAsTheRemoteConfigurationIsRefusedAndTheDefaultsStand(string kind)
    {
        var config = Path.Combine(scratch, "config.json");
        Special(kind, config);

        var run = DesktopProcess.Run(["--data-dir", Data, "--frames", "30", "--remote-config", config], WithDisplay, Patience);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        Assert.Contains("is not a regular file", run.Error, StringComparison.Ordinal);
        // The refused file must not stop the game: the run ends with 0 and the cohort stays at its
        // default.
        Assert.Contains("cohort_name: default", run.Error, StringComparison.Ordinal);
    }

    [LinuxTheory]
    [MemberData(nameof(SpecialSaves))]
    public void ASpecialFileAsTheReplayIsRefusedAtOnceAsAMistake(string kind)
    {
        var replay = Path.Combine(scratch, "game.replay.json");
        Special(kind, replay);

        var run = DesktopProcess.Run(["--data-dir", Data, "--replay", replay], NoDisplay, Patience);

        // Exit code 2, rather than the 1 of a missing display, shows that the replay is checked
        // before a window is tried.
        Assert.Equal(2, run.ExitCode);
        var line = run.Error.Split('\n')[0];
        Assert.StartsWith("Quillmoor: --replay: ", line, StringComparison.Ordinal);
        Assert.Contains("is not a regular file", line, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void ARelativeRemoteConfigurationIsReadFromTheFolderTheGameWasStartedIn()
    {
        // The file lies beside the data folder, not in it, so the cohort is found only if the bare
        // name is resolved against the working folder.
        File.WriteAllText(Path.Combine(scratch, "config.json"), """{ "cohort_name": "from-the-start-folder" }""");

        var run = DesktopProcess.Run(["--data-dir", Data, "--frames", "30", "--remote-config", "config.json"], WithDisplay, Patience, workingFolder: scratch);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        Assert.Contains("cohort_name: from-the-start-folder", run.Error, StringComparison.Ordinal);
    }

    [TinyDiskFact]
    public void OnAFullDiskSavesFailCleanlyTheSaveStaysWholeAndNothingCrashesAtExit()
    {
        using var disk = TinyDisk.Mount(Path.Combine(scratch, "disk"), 512 * 1024);
        GameData.AnswerConsent(disk.Path);
        // The first run has room and leaves a complete save, whose bytes are the measure for the
        // second run.
        var first = DesktopProcess.Run(["--data-dir", disk.Path, "--frames", "30"], WithDisplay, Patience);
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}: {first.Error}");
        var save = Path.Combine(disk.Path, "save.json");
        var saved = File.ReadAllBytes(save);

        disk.Fill();
        var full = DesktopProcess.Run(["--data-dir", disk.Path, "--frames", "120"], WithDisplay, Patience);

        Assert.True(full.ExitCode == 0, $"exit code {full.ExitCode}: {full.Error}");
        Assert.Contains("[Persistence] could not write", full.Error, StringComparison.Ordinal);
        // A save written in place could be cut short or emptied by the full disk; equal bytes mean
        // the old one outlives a failed write.
        Assert.Equal(saved, File.ReadAllBytes(save));
        Assert.Empty(Directory.GetFiles(disk.Path, ".*.tmp"));
        Assert.DoesNotContain("Unhandled exception", full.Error, StringComparison.Ordinal);
    }

    [TinyDiskFact]
    public unsafe void AFreshDataFolderOnAFullDiskShowsTheSaveNoticeOverTheFirstScreenAndTheConsentForm()
    {
        using var disk = TinyDisk.Mount(Path.Combine(scratch, "disk"), 512 * 1024);
        // The disk is full before the game first sees it. The picture goes to scratch, outside
        // that disk, so that it can still be written.
        disk.Fill();
        var fresh = Path.Combine(disk.Path, "data");
        var shot = Path.Combine(scratch, "shot.png");

        // a fresh folder has no answer to the consent form, so the form is open at the first frames
        var run = DesktopProcess.Run(["--data-dir", fresh, "--frames", "30", "--screenshot", shot], WithDisplay, Patience);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        Assert.Contains("[Persistence] could not write", run.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(fresh, "save.json")));
        var png = File.ReadAllBytes(shot);
        // raylib reads through raw pointers, so both arrays stay pinned for the call; the type is
        // passed as a C string, which ends with a zero byte.
        fixed (byte* bytes = png)
        fixed (byte* type = ".png\0"u8)
        {
            var image = Raylib_cs.Raylib.LoadImageFromMemory((sbyte*)type, bytes, png.Length);
            try
            {
                // the notice's panel is at the top of the window, its text in the middle of it
                var danger = Theme.Danger;
                // This point lies left of the text, so it shows the panel's plain colour; alpha is
                // not compared.
                var left = Raylib_cs.Raylib.GetImageColor(image, 40, 54);
                Assert.Equal((danger.R8, danger.G8, danger.B8), (left.R, left.G, left.B));
            }
            finally
            {
                // The image lives in native memory, which the garbage collector does not free, so
                // it is released even when the assertion throws.
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
    }

    [DisplayFact]
    public void KillsDuringStartAndPlayLeaveAWholeSaveAndNoStrayTemporaryFile()
    {
        // The fixed seed repeats the same pauses, drawn from 150 to 2,499 ms, since Next leaves
        // out its upper bound. The data folder is kept across the six rounds, so each later start
        // also has to cope with what the last kill left.
        var random = new Random(17);
        for (var kill = 0; kill < 6; kill++)
        {
            using var game = DesktopProcess.Start(["--data-dir", Data, "--seed", kill.ToString(System.Globalization.CultureInfo.InvariantCulture)], WithDisplay);
            // Both pipes are drained in the background; a full pipe would block the game, and the
            // kill would hit it standing still.
            _ = game.StandardOutput.ReadToEndAsync();
            _ = game.StandardError.ReadToEndAsync();
            Thread.Sleep(random.Next(150, 2500));
            game.Kill();
            game.WaitForExit();
            var save = Path.Combine(Data, "save.json");
            // A kill before the first save leaves no file, which is accepted. A file that exists
            // must parse, since Parse throws on half-written JSON.
            if (File.Exists(save))
            {
                using var whole = JsonDocument.Parse(File.ReadAllText(save));
            }
        }

        // A kill may leave a temporary file behind, so one undisturbed run comes before the check.
        // The absence of save.broken files then means that no start had to put a damaged save
        // aside.
        var run = DesktopProcess.Run(["--data-dir", Data, "--frames", "1"], WithDisplay, Patience);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Error}");
        Assert.Empty(Directory.GetFiles(Data, ".*.tmp"));
        Assert.Empty(Directory.GetFiles(Data, "save.broken-*"));
    }

    private static Dictionary<string, string?> NoDisplay => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private Dictionary<string, string?> WithDisplay => new() { ["DISPLAY"] = display.Name };

    private static void Special(string kind, string path)
    {
        switch (kind)
        {
            case "a named pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    // A failed mkfifo has to stop the test here; otherwise the game would merely
                    // find no file and the case would prove nothing.
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            // Takes 'a folder', the remaining kind in SpecialSaves.
            default:
                Directory.CreateDirectory(path);
                break;
        }
    }
}
