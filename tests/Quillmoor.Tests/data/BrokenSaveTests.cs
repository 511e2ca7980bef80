/*
 * Feeds damaged save files to the profile loader and checks what is salvaged, what is reset and
 * what is reported. The cases go from files that cannot be read at all, through bad boards, to
 * single bad members and non-finite numbers. A typical test writes a save into a HeadlessHost,
 * loads the profile, and then examines the record, the kept copy and the error line.
 * AssertTheNewFileLoads finishes most of them by loading again from the file that the first load
 * wrote. It clears the log, so assertions on log lines must come before it.
 */
using Platform.Device;
using Platform.Hosting;
using Platform.Storage;

namespace Quillmoor.Tests.Data;

/// <summary>A save file that cannot be taken whole never stops the start and is never lost silently.</summary>
public class BrokenSaveTests
{
    /// <summary>
    /// The stamp is FixedClock.Default to the second, 2024-05-06 07:08:09; its fraction of a second
    /// does not appear in the name.
    /// </summary>
    private const string KeptName = "save.broken-20240506-070809.json";

    /// <summary>
    /// Each row is a label for failure messages and the whole text of the file. The version rows
    /// are well-formed JSON, refused only because of their version: 1.0 and 3.0 fall on either side
    /// of the accepted 2.0.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "cut short", Fixtures.Text("in-progress.json")[..700] },
        { "not JSON", "Diamonds = 5" },
        { "empty", string.Empty },
        { "not an object", "[1, 2, 3]" },
        { "two objects", """{ "Diamonds": 5 } { "Diamonds": 6 }""" },
        { "version not a number", """{ "Version": "two", "Diamonds": 5 }""" },
        { "unsupported version", """{ "Version": 1.0, "Diamonds": 5 }""" },
        { "newer version", """{ "Version": 3.0, "Diamonds": 5 }""" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileIsKeptAsideAndANewRecordStarts(string what, string text)
    {
        using var host = new HeadlessHost();
        host.WriteSave(text);
        // Taken as bytes before loading, because the load replaces the save and the kept copy must
        // match it exactly.
        var original = File.ReadAllBytes(host.SavePath());

        var profile = host.LoadProfile();

        // 500 is the amount in a new record. Several of the texts say 5, so this also proves that
        // nothing is salvaged from a file refused as a whole.
        Assert.Equal(500, profile.Current.Diamonds);
        Assert.Equal(0.0, profile.Current.HighScore);
        Assert.Equal(new int[7, 5], profile.Current.BoardData!.blockGrid);
        Assert.Equal([KeptName], host.KeptCopies());
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(host.DataFolder, KeptName)));
        var line = Assert.Single(host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[PlayerProfile] ", StringComparison.Ordinal));
        Assert.EndsWith($"; kept it as {KeptName} and started from a new record", line.Message);
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Message.StartsWith("Successfully loaded profile", StringComparison.Ordinal));
        AssertTheNewFileLoads(host, what);
    }

    /// <summary>
    /// A playable grid has seven rows of five powers, from 0 for an empty cell up to 120. Each row
    /// breaks one of these rules; 121 is the first power too high, and 99999999999 does not even
    /// fit an int, whose maximum is 2147483647.
    /// </summary>
    public static TheoryData<string, string> BadBoards => new()
    {
        { "a string in the grid", """[[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],["big",0,0,0,0]]""" },
        { "six rows", """[[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[3,0,0,0,0]]""" },
        { "six columns", """[[0,0,0,0,0,0],[0,0,0,0,0,0],[0,0,0,0,0,0],[0,0,0,0,0,0],[0,0,0,0,0,0],[0,0,0,0,0,0],[3,0,0,0,0,0]]""" },
        { "a ragged grid", """[[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[3,0,0]]""" },
        { "a flat grid", "[0, 0, 0, 0, 0]" },
        { "no grid", "null" },
        { "a negative power", """[[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[-3,0,0,0,0]]""" },
        { "a power above the last", """[[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[121,0,0,0,0]]""" },
        { "a power beyond int", """[[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[99999999999,0,0,0,0]]""" },
    };

    [Theory]
    [MemberData(nameof(BadBoards))]
    public void ABoardThatCannotBePlayedIsReplacedAndTheOtherMembersAreKept(string what, string grid)
    {
        using var host = new HeadlessHost();
        // With two dollar signs, only doubled braces insert a value, so the single braces stay as
        // JSON.
        host.WriteSave($$"""
            { "Version": 2.0, "Diamonds": 812, "HighScore": 4096.0,
              "BoardData": { "blockGrid": {{grid}}, "score": 300.0, "nextBlockPower": 4 } }
            """);

        var profile = host.LoadProfile();

        Assert.Equal(812, profile.Current.Diamonds);
        Assert.Equal(4096.0, profile.Current.HighScore);
        var board = profile.Current.BoardData!;
        Assert.Equal(new int[7, 5], board.blockGrid);
        // The score of 300 and the next block 4 were valid in the file, yet they go too: a bad
        // grid resets the whole board, not just its cells.
        Assert.Equal(0.0, board.score);
        Assert.Equal(0, board.nextBlockPower);
        Assert.Equal([KeptName], host.KeptCopies());
        var line = Assert.Single(host.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal($"[PlayerProfile] save.json has members that could not be read (BoardData); kept it as {KeptName} and kept the members that could be read", line.Message);
        AssertTheNewFileLoads(host, what);
    }

    /// <summary>
    /// Here the grid is absent, not wrong, so it is the other board members that force the
    /// replacement. Powers of 500 lie beyond the last one, 120, both as a value and as a key.
    /// </summary>
    public static TheoryData<string, string> BadBoardMembers => new()
    {
        { "a board that is a number", "5" },
        { "a next block beyond the last power", """{ "nextBlockPower": 500 }""" },
        { "a negative next block", """{ "nextBlockPower": -1 }""" },
        { "an opened power beyond the last", """{ "openedBlocks": { "500": 1 } }""" },
        { "an opened power that is not a number", """{ "openedBlocks": { "nine": 1 } }""" },
        { "no opened blocks", """{ "openedBlocks": null }""" },
        { "a score that is text", """{ "score": "high" }""" },
    };

    [Theory]
    [MemberData(nameof(BadBoardMembers))]
    public void ABoardWithAMemberOfTheWrongShapeIsReplaced(string what, string board)
    {
        using var host = new HeadlessHost();
        host.WriteSave($$"""{ "Version": 2.0, "Diamonds": 812, "BoardData": {{board}} }""");

        var profile = host.LoadProfile();

        Assert.Equal(812, profile.Current.Diamonds);
        // Compared with a newly built board, so the test follows the defaults of BoardData and
        // does not repeat them.
        Assert.Equal(new BoardData(7, 5).openedBlocks, profile.Current.BoardData!.openedBlocks);
        Assert.Equal(0, profile.Current.BoardData.nextBlockPower);
        Assert.Equal([KeptName], host.KeptCopies());
        AssertTheNewFileLoads(host, what);
    }

    /// <summary>
    /// The third value is the member name expected in the error line. 1e12 is a valid JSON number
    /// but is too large for an int.
    /// </summary>
    public static TheoryData<string, string, string> BadMembers => new()
    {
        { "a string where a number belongs", "\"Diamonds\": \"lots\"", "Diamonds" },
        { "an object where a number belongs", "\"Diamonds\": { \"n\": 1 }", "Diamonds" },
        { "a number beyond int", "\"Diamonds\": 1e12", "Diamonds" },
        { "null for a number", "\"Diamonds\": null", "Diamonds" },
        { "a date that is not a date", "\"FirstLaunchDate\": \"yesterday\"", "FirstLaunchDate" },
        { "an array for a switch", "\"EnableMusic\": [true]", "EnableMusic" },
    };

    [Theory]
    [MemberData(nameof(BadMembers))]
    public void AMemberOfTheWrongShapeKeepsItsDefaultAndTheOthersAreRead(string what, string member, string name)
    {
        using var host = new HeadlessHost();
        // The bad member stands between good ones, so the checks on HighScore and LaunchCounter
        // prove that reading goes on after it as well as before it.
        host.WriteSave($$"""{ "Version": 2.0, "HighScore": 77.0, {{member}}, "LaunchCounter": 3, "BoardData": { "score": 12.0 } }""");

        var profile = host.LoadProfile();

        var record = profile.Current;
        Assert.Equal(77.0, record.HighScore);
        Assert.Equal(3, record.LaunchCounter);
        Assert.Equal(12.0, record.BoardData!.score);
        // Diamonds, FirstLaunchDate and EnableMusic occur in the text only as the damaged member.
        // Whichever one a row spoils, the other two are absent, so all three must show their
        // defaults.
        Assert.Equal(500, record.Diamonds);
        Assert.Equal(FixedClock.Default.UtcDateTime, record.FirstLaunchDate);
        Assert.True(record.EnableMusic);
        var line = Assert.Single(host.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains($"could not be read ({name})", line.Message, StringComparison.Ordinal);
        AssertTheNewFileLoads(host, what);
    }

    /// <summary>
    /// 1e400 is legal JSON, but it exceeds the largest double, about 1.8e308, and so counts as not
    /// finite. The last row is the control: its numbers are finite, and the name "none" tells the
    /// test to expect no kept copy.
    /// </summary>
    public static TheoryData<string, string> NonFiniteNumbers => new()
    {
        { "\"HighScore\": NaN", "HighScore" },
        { "\"HighScore\": Infinity", "HighScore" },
        { "\"HighScore\": -Infinity", "HighScore" },
        { "\"HighScore\": 1e400", "HighScore" },
        { "\"BoardData\": { \"score\": NaN }", "BoardData.score" },
        { "\"Version\": 2.0, \"EnableMusic\": false", "none" },
    };

    [Theory]
    [MemberData(nameof(NonFiniteNumbers))]
    public void ANumberThatIsNotFiniteIsAnUnreadableMemberAndIsNeverWrittenBack(string member, string name)
    {
        using var host = new HeadlessHost();
        host.WriteSave($$"""{ "Version": 2.0, "Diamonds": 812, {{member}} }""");

        var profile = host.LoadProfile();

        Assert.Equal(812, profile.Current.Diamonds);
        Assert.Equal(0.0, profile.Current.HighScore);
        Assert.Equal(0.0, profile.Current.BoardData!.score);
        if (name == "none")
        {
            Assert.Empty(host.KeptCopies());
            return;
        }

        Assert.Equal([KeptName], host.KeptCopies());
        Assert.Contains($"could not be read ({name})", Assert.Single(host.LogLines.Lines, l => l.Level == LogLevel.Error).Message, StringComparison.Ordinal);
        // The parser refuses NaN and Infinity, so parsing without an exception is itself the check
        // that neither was written back.
        using var strict = System.Text.Json.JsonDocument.Parse(host.SaveText());
        AssertTheNewFileLoads(host, member);
    }

    [Fact]
    public void ARecordHoldingANumberThatIsNotFiniteIsWrittenAsStandardJson()
    {
        using var host = new HeadlessHost();
        var profile = host.LoadProfile();
        // Sets the values in memory, past the checks made on loading, so that only the writing
        // side can keep them out of the file.
        profile.Current.HighScore = double.PositiveInfinity;
        profile.Current.BoardData!.score = double.NaN;

        profile.Save();

        using var strict = System.Text.Json.JsonDocument.Parse(host.SaveText());
        Assert.Equal(0.0, strict.RootElement.GetProperty("HighScore").GetDouble());
        Assert.Equal(0.0, strict.RootElement.GetProperty("BoardData").GetProperty("score").GetDouble());
    }

    [Fact]
    public void TwoBrokenFilesInTheSameSecondAreBothKept()
    {
        using var host = new HeadlessHost();
        // Both loads run at the same fixed time, so the second copy meets a name already taken and
        // gets the suffix -2.
        host.WriteSave("{");
        _ = host.LoadProfile();
        host.WriteSave("}");

        _ = host.LoadProfile();

        // In ordinal order "-" comes before ".", so the copy with -2 sorts first; sorting the
        // expected names spares the test from relying on that.
        Assert.Equal(new[] { KeptName, "save.broken-20240506-070809-2.json" }.Order(StringComparer.Ordinal), host.KeptCopies());
        Assert.Equal("}", File.ReadAllText(Path.Combine(host.DataFolder, "save.broken-20240506-070809-2.json")));
    }

    [Fact]
    public void AKeptCopyNeverHoldsThePasswordInTheClear()
    {
        var credentials = new MemoryCredentialStore();
        using var host = new HeadlessHost(credentials: credentials);
        // The bad Diamonds value is there to force a kept copy; the password is what must not
        // reach it.
        host.WriteSave("""{ "Version": 2.0, "Diamonds": "lots", "HighScore": 5.0, "PFPassword": "1357924680" }""");

        var profile = host.LoadProfile();

        Assert.Equal("1357924680", credentials.Get("PFPassword"));
        var kept = File.ReadAllText(Path.Combine(host.DataFolder, Assert.Single(host.KeptCopies())));
        Assert.DoesNotContain("1357924680", kept, StringComparison.Ordinal);
        // Apart from the password, the copy still has to show the damaged text as it was written.
        Assert.Contains("\"Diamonds\": \"lots\"", kept, StringComparison.Ordinal);
        Assert.DoesNotContain("1357924680", host.SaveText(), StringComparison.Ordinal);
        Assert.Equal(5.0, profile.Current.HighScore);
    }

    /// <summary>
    /// Loads once more from the file the previous load left behind and expects success with no
    /// error. The log is cleared first, because the errors of the first load would otherwise be
    /// counted. The label goes only into the failure message.
    /// </summary>
    private static void AssertTheNewFileLoads(HeadlessHost host, string what)
    {
        var written = host.SaveText();
        host.LogLines.Clear();
        _ = host.LoadProfile();
        Assert.True(
            host.LogLines.Contains("Successfully loaded profile: ") && host.ErrorCount() == 0,
            $"the file written after {what} does not load:\n{written}");
    }
}
