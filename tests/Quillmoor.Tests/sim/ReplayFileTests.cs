/*
 * Writes a sample replay with ReplayFile.ToJson and reads it back with Parse, then damages that
 * same JSON in one place at a time and checks the refusal. Each refusal must be a
 * ReplayFileException, and for a damaged field or a missing file its message must say what is
 * wrong. The board's one-line text form is tested by itself.
 */
using Fernhollow;

namespace Quillmoor.Tests.Sim;

/// <summary>The replay file: what is written reads back the same, and a broken file is refused with what is wrong.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// Covers the different shapes of a step: a column, one cell, two cells, a power, and none of
    /// these. The seed is the largest unsigned 64-bit number, held as text, and 1e30 is a score far
    /// beyond any integer type of that size.
    /// </summary>
    private static Replay Sample()
    {
        var grid = new int[BoardData.ROWS, BoardData.COLUMNS];
        grid[6, 2] = 3;
        grid[5, 2] = 12;
        var board = ReplayBoard.Write(grid);
        return new Replay(
            "a test",
            "18446744073709551615",
            new ReplaySettings(100, 80, 60, 5, 5, 1, ReplaySettings.DigestOf("{}\r\n")),
            ReplayStart.Fresh(500),
            [3, 1, 6],
            [
                new ReplayStep(ReplayInput.START, -1, null, null, 1, 0, board, 0),
                ReplayStep.Drop(4, board, 8),
                new ReplayStep(ReplayInput.HAMMER, -1, new CellIndex(6, 2), null, 0, 0, board, 8),
                new ReplayStep(ReplayInput.SWAP, -1, new CellIndex(6, 2), new CellIndex(5, 2), 0, 0, board, 8),
                ReplayStep.Answer(ReplayInput.DOUBLE, board, 1e30) with { Power = 11 },
                ReplayStep.Answer(ReplayInput.END, board, 1e30),
            ]);
    }

    [Fact]
    public void AWrittenReplayReadsBackTheSame()
    {
        var replay = Sample();

        var back = ReplayFile.Parse(ReplayFile.ToJson(replay));

        Assert.Equal(replay.Source, back.Source);
        Assert.Equal(replay.Seed, back.Seed);
        Assert.Equal(replay.Settings, back.Settings);
        Assert.Equal(replay.Start.Board, back.Start.Board);
        Assert.Equal(replay.Start.OpenedBlocks, back.Start.OpenedBlocks);
        Assert.Equal(replay.Draws, back.Draws);
        Assert.Equal(replay.Steps, back.Steps);
        // The sample's digest was taken from "{}\r\n", so this holds that the kind of line ending
        // does not change it.
        Assert.Equal(ReplaySettings.DigestOf("{}\n"), back.Settings.BlocksRangeDigest);
    }

    [Fact]
    public void ABoardLineReadsBackToItsGrid()
    {
        var grid = new int[BoardData.ROWS, BoardData.COLUMNS];
        grid[0, 0] = 1;
        grid[6, 4] = 119;

        var line = ReplayBoard.Write(grid);

        // Row 0 comes first, a dot stands for an empty cell and a slash ends a row, giving seven
        // rows of five.
        Assert.Equal("1 . . . ./. . . . ./. . . . ./. . . . ./. . . . ./. . . . ./. . . . 119", line);
        Assert.Equal(grid, ReplayBoard.Read(line, BoardData.ROWS, BoardData.COLUMNS));
        // A line of the wrong shape gives null and does not throw.
        Assert.Null(ReplayBoard.Read("1 2 3", BoardData.ROWS, BoardData.COLUMNS));
    }

    /// <summary>
    /// Each row is the text to find, its replacement and a part of the expected message. Steps
    /// count from 0, so the drop, second in the sample, is step 1. Column 5 and row 7 are each the
    /// first value past the board's edge.
    /// </summary>
    public static TheoryData<string, string, string> Breakages() => new()
    {
        { "\"version\":1", "\"version\":2", "a replay of version 2" },
        { "\"format\":\"quillmoor-replay\"", "\"format\":\"save\"", "\"format\" is not" },
        { "\"draws\":[3,1,6]", "\"draws\":[3,0,6]", "\"draws\" holds 0" },
        { "\"draws\":[3,1,6]", "\"draws\":\"3 1 6\"", "\"draws\" is \"3 1 6\", not a list" },
        { "\"column\":4", "\"column\":5", "step 1 drops into column 5" },
        { "\"input\":\"drop\"", "\"input\":\"fly\"", "step 1 has the input \"fly\"" },
        { "\"cell\":[6,2]", "\"cell\":[7,2]", "step 2 has \"cell\" [7,2]" },
        { "\"score\":8.0", "\"score\":-8.0", "step 1: \"score\" is -8" },
        { "\"diamonds\":500", "\"diamonds\":\"lots\"", "\"diamonds\" is \"lots\", not a whole number" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void ABrokenFileIsRefusedWithWhatIsWrong(string good, string bad, string expected)
    {
        var json = ReplayFile.ToJson(Sample());
        // Fails clearly if the JSON's layout has changed and the text to damage is no longer
        // there.
        Assert.Contains(good, json, StringComparison.Ordinal);

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(ReplaceFirst(json, good, bad)));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty text, an array and an object cut short. Assert.Throws wants the exact type, so a
    /// JSON parser's own exception getting through would fail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"format\": \"quillmoor-replay\" ")]
    public void TextThatIsNoReplayObjectIsRefused(string text)
    {
        Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(text));
    }

    [Fact]
    public void AMissingFileIsRefusedByName()
    {
        var path = Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N") + ".replay.json");

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));

        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Changes only the first match: "cell":[6,2] stands in both the hammer and the swap step, and
    /// the message expected is about the hammer, step 2. The text must occur, as a position of -1
    /// would make the slice throw.
    /// </summary>
    private static string ReplaceFirst(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }
}
