/*
 * Plays a replay through a ProcessReplayViewer whose program is a small shell script, then checks
 * what that program was given and that the replay's file is removed after it ends. The script
 * leaves a copy of the file and a note of its path in a temporary folder, and the test polls for
 * these, as the program runs on its own.
 */
using Quillmoor.Desktop;
using Quillmoor.TestServers;

namespace Quillmoor.Desktop.Tests.Replays;

public class ProcessReplayViewerTests
{
    [Fact]
    public void TheReplayGoesToTheProgramStartedWithReplayAndItsFileGoesOnceThatProgramEnds()
    {
        using var folder = new TempFolder();
        var seen = Path.Combine(folder.Path, "seen.json");

        // a program that keeps what it was given: the file after --replay, and that file's path
        const string Script = "[ \"$1\" = --replay ] && [ $# -eq 2 ] && cp \"$2\" \"$0\" && echo \"$2\" > \"$0.path\"";
        // After -c, sh takes the next argument as $0, so the script's output path is seen, and
        // what the viewer appends becomes $1 and $2. The path is written after the copy, so once
        // it can be read the copy is complete.
        var viewer = new ProcessReplayViewer("/bin/sh", ["-c", Script, seen]);
        var played = GameVerifier.Replayed(ShippedGameBalance.Load(), new FairPlayRules(0), 42, [GameInput.Start(1), GameInput.Drop(0, 300), GameInput.Drop(2, 700), GameInput.Drop(4, 900)], out var result);
        Assert.False(result.IsRefused, result.ToString());
        var replay = played.ToReplay("the leaderboard");

        viewer.Play(replay);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        string? given = null;
        // Waits for two things under one deadline: first the path, then the disappearance of the
        // file it names. A note that is still empty or half written lacks the .json ending and
        // counts as not there yet.
        while (given is null || File.Exists(given))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), given is null ? "the program was not started with the replay" : "the replay's file stayed after the program ended");
            Thread.Sleep(20);
            var path = File.Exists(seen + ".path") ? File.ReadAllText(seen + ".path").Trim() : string.Empty;
            given = path.EndsWith(".json", StringComparison.Ordinal) ? path : null;
        }

        Assert.Equal(Path.GetTempPath(), Path.GetDirectoryName(given) + Path.DirectorySeparatorChar);
        using var written = File.OpenRead(seen);
        // Both sides are compared as JSON text, so the copy must survive being read and written
        // again unchanged.
        Assert.Equal(ReplayFile.ToJson(replay), ReplayFile.ToJson(ReplayFile.Read(written, seen)));
    }
}
