/*
 * Checks the JSON form of a replay in both directions: ToJson writes it, Parse reads it from text,
 * and Read takes it from a stream up to a size limit. Sample builds the replay that the tests
 * write, read back, or damage by exchanging a piece of its JSON with ReplaceFirst. The pieces are
 * found by their exact text and first place, so a change to the sample or to the written layout
 * also changes what the breakage cases hit. Bad input must surface as a ReplayFileException whose
 * message names what is wrong.
 */
using Fernhollow;

namespace Quillmoor.Rules.Tests.Replays;

/// <summary>The replay file: what is written reads back the same, and a broken file is refused with what is wrong.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// The seed is the largest ulong, held as text. Steps count from 0 with the start first, so the
    /// drop into column 4 is step 1, the hammer step 2 and the swap step 3, the numbers that the
    /// breakage messages name. The stored fixture is compared with this replay too, so a change
    /// here makes that test fail.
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
            new ReplaySettings(new FlowPrices(100, 5, 80, 5, 60, 1), ReplaySettings.DigestOf("{}\r\n")),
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
        // The sample's digest was made from text ending in a carriage return and a line feed. It
        // must equal the digest of the same text ending in a line feed alone, so the kind of line
        // ending does not count.
        Assert.Equal(ReplaySettings.DigestOf("{}\n"), back.Settings.BlocksRangeDigest);
    }

    /// <summary>
    /// The fixture must lie beside the test assembly, where it is opened by path. Writing again
    /// what was read has to give the same text, so a change in member order, spacing or number
    /// format fails here even if the old file still reads.
    /// </summary>
    [Fact]
    public void AFileWrittenByEarlierBuildsReadsBackAndIsWrittenAgainByteForByte()
    {
        // written by the build whose replay writer came before this one, from the sample above
        var path = Path.Combine(AppContext.BaseDirectory, "replay", "fixtures", "sample-v1.replay.json");
        var expected = Sample();

        using var file = File.OpenRead(path);
        var read = ReplayFile.Read(file, path);

        Assert.Equal(expected.Settings, read.Settings);
        Assert.Equal(expected.Start.Board, read.Start.Board);
        Assert.Equal(expected.Start.OpenedBlocks, read.Start.OpenedBlocks);
        Assert.Equal(expected.Draws, read.Draws);
        Assert.Equal(expected.Steps, read.Steps);
        // The fixture ends with a line feed that ToJson does not write, so one is added before
        // comparing.
        Assert.Equal(File.ReadAllText(path), ReplayFile.ToJson(read) + "\n");
    }

    /// <summary>
    /// A whole score gets .0 added, as 8 becomes 8.0, while 1e30 keeps its exponent form without a
    /// point. The last case needs its 17 digits to come back as the same double.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0.0")]
    [InlineData(8.0, "8.0")]
    [InlineData(784192.0, "784192.0")]
    [InlineData(0.1, "0.1")]
    [InlineData(1e30, "1E+30")]
    [InlineData(1.2345678901234567e20, "1.2345678901234567E+20")]
    public void AScoreIsWrittenAlwaysWithItsPointAndReadsBackExactly(double score, string written)
    {
        var replay = Sample() with { Steps = [ReplayStep.Drop(0, Sample().Start.Board, score)] };

        var json = ReplayFile.ToJson(replay);

        // The pattern ends in one literal closing brace, so the score must be the last member of
        // its step, with nothing after the digits written.
        Assert.Contains($"\"score\":{written}}}", json, StringComparison.Ordinal);
        Assert.Equal(score, ReplayFile.Parse(json).Steps[0].Score);
    }

    [Fact]
    public void CommentsAndTrailingCommasAreReadAsTheyAlwaysWere()
    {
        var json = ReplayFile.ToJson(Sample());
        // The text gains a line comment in front, a trailing comma in the list and a block
        // comment; strict JSON allows none of the three.
        var lenient = "// a game to look at\n" + ReplaceFirst(json, "\"draws\":[3,1,6]", "\"draws\":[3,1,6,] /* three */");

        Assert.Equal([3, 1, 6], ReplayFile.Parse(lenient).Draws);
    }

    /// <summary>
    /// Row 0 comes first and slashes part the rows, so the 1 at (0, 0) opens the line and the 119
    /// at (6, 4) ends it. A line of the wrong shape reads as null instead of throwing.
    /// </summary>
    [Fact]
    public void ABoardLineReadsBackToItsGrid()
    {
        var grid = new int[BoardData.ROWS, BoardData.COLUMNS];
        grid[0, 0] = 1;
        grid[6, 4] = 119;

        var line = ReplayBoard.Write(grid);

        Assert.Equal("1 . . . ./. . . . ./. . . . ./. . . . ./. . . . ./. . . . ./. . . . 119", line);
        Assert.Equal(grid, ReplayBoard.Read(line, BoardData.ROWS, BoardData.COLUMNS));
        Assert.Null(ReplayBoard.Read("1 2 3", BoardData.ROWS, BoardData.COLUMNS));
    }

    /// <summary>
    /// An entry holds the text to replace, its replacement and a part of the expected message. Only
    /// the first match changes: the score 8.0 first occurs in the drop, as the start scores 0, so
    /// the message names step 1. Version 2 is known to the reader, but such a replay must not carry
    /// draws, so changing the number alone is refused too. A whole number has to be written without
    /// a point, which rules out 500.0.
    /// </summary>
    public static TheoryData<string, string, string> Breakages() => new()
    {
        { "\"version\":1", "\"version\":3", "a replay of version 3" },
        { "\"version\":1", "\"version\":2", "a dealt game's replay has \"draws\"" },
        { "\"format\":\"quillmoor-replay\"", "\"format\":\"save\"", "\"format\" is not" },
        { "\"draws\":[3,1,6]", "\"draws\":[3,0,6]", "\"draws\" holds 0" },
        { "\"draws\":[3,1,6]", "\"draws\":\"3 1 6\"", "\"draws\" is \"3 1 6\", not a list" },
        { "\"column\":4", "\"column\":5", "step 1 drops into column 5" },
        { "\"input\":\"drop\"", "\"input\":\"fly\"", "step 1 has the input \"fly\"" },
        { "\"cell\":[6,2]", "\"cell\":[7,2]", "step 2 has \"cell\" [7,2]" },
        { "\"score\":8.0", "\"score\":-8.0", "step 1: \"score\" is -8" },
        { "\"diamonds\":500", "\"diamonds\":\"lots\"", "\"diamonds\" is \"lots\", not a whole number" },
        { "\"diamonds\":500", "\"diamonds\":500.0", "\"diamonds\" is 500.0, not a whole number" },
        { "\"diamonds\":500", "\"diamonds\":99999999999", "\"diamonds\" is out of range" },
        { "\"openedBlocks\":{\"1\":2", "\"openedBlocks\":{\"1\":3", "has the entry \"1\": 3, not a power" },
        { "\"draws\":[3,1,6]", "\"draws\":[3,1.5,6]", "\"draws\" holds 1.5" },
        { "\"continuum\":false", "\"continuum\":0", "\"continuum\" is 0, not true or false" },
        { "\"source\":\"a test\"", "\"source\":null", "\"source\" is missing" },
        { "\"other\":[5,2]", "\"other\":[5,99999999999]", "step 3 has \"other\" [5,99999999999], not a cell" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void ABrokenFileIsRefusedWithWhatIsWrong(string good, string bad, string expected)
    {
        var json = ReplayFile.ToJson(Sample());
        // ReplaceFirst needs a match. Checking here makes a changed layout fail with the missing
        // text and not with a slicing exception.
        Assert.Contains(good, json, StringComparison.Ordinal);

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(ReplaceFirst(json, good, bad)));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Empty text, a list and an unclosed object must end in exactly ReplayFileException, so a
    /// caller has one type to catch and no JSON exception gets through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"format\": \"quillmoor-replay\" ")]
    public void TextThatIsNoReplayObjectIsRefused(string text)
    {
        Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(text));
    }

    /// <summary>
    /// The test picks the stream's length by comparing this text with the endless case; a new name
    /// added here would get the length of one byte over the limit unless the test learns it.
    /// </summary>
    public static TheoryData<string> Endless => new() { "a source that never ends", "a source one byte over" };

    [Theory]
    [MemberData(nameof(Endless))]
    public void NoMoreThanAReplayCanHoldIsReadFromASource(string kind)
    {
        var sample = System.Text.Encoding.UTF8.GetBytes(ReplayFile.ToJson(Sample()));
        using var source = new CountedSource(kind == "a source that never ends" ? long.MaxValue : ReplayFile.MaxBytes + 1);

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(source, "the test's source"));

        Assert.Equal($"the test's source is more than a replay can be ({ReplayFile.MaxBytes} bytes)", e.Message);
        // Exactly one byte past the limit is taken: that is enough to know the source is too long,
        // and reading on to the end would never finish with the endless one.
        Assert.InRange(source.Given, ReplayFile.MaxBytes + 1, ReplayFile.MaxBytes + 1);
        using var whole = new MemoryStream(sample);
        Assert.Equal(Sample().Steps, ReplayFile.Read(whole, "the sample").Steps);
    }

    /// <summary>
    /// The text must contain what is looked for; otherwise IndexOf gives -1 and the slice throws.
    /// </summary>
    private static string ReplaceFirst(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }

    /// <summary>Spaces, as many as asked for (as good as endless for the largest), counting what it gives.</summary>
    private sealed class CountedSource(long length) : Stream
    {
        public long Given { get; private set; }

        public override bool CanRead => true;

        /// <summary>
        /// With no seeking and a Length that throws, a reader can learn the size only by reading.
        /// </summary>
        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => Given;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Near the end fewer bytes than asked for are given, and at the end 0, which tells the
            // reader that the stream is over. The result is never above count, so the cast to int
            // loses nothing.
            var n = (int)Math.Min(count, length - Given);
            buffer.AsSpan(offset, n).Fill((byte)' ');
            Given += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
