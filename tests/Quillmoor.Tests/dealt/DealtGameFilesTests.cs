/*
 * Writes ranked-game tickets and queued games through DealtGameFiles into a headless host's data
 * folder and reads them back. One test makes the full round trip; the others put hand-written JSON
 * in place of a whole file or of one entry and check how much survives. A broken file loses its
 * own content but leaves the other file readable, while a bad entry loses only itself. Each test
 * builds its own HeadlessHost, because the checks count warnings over the whole log.
 */
using Platform.Device;
using Platform.Hosting;
using Platform.Sdk.Backend;

namespace Quillmoor.Tests.Dealt;

/// <summary>The data folder's files of ranked games: what they hold comes back, and a file that is not one is told once and read as empty.</summary>
public class DealtGameFilesTests
{
    private static readonly DateTimeOffset Issued = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Pairs a file name with text that spoils it: not JSON at all, a JSON null, a root of the
    /// wrong kind, or a member of the wrong type. In the last row the games list is valid, so the
    /// number in "current" is enough to make the whole file unreadable.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { DealtGameFiles.TicketsFile, "{ not json" },
        { DealtGameFiles.TicketsFile, "null" },
        { DealtGameFiles.TicketsFile, "[1, 2, 3]" },
        { DealtGameFiles.TicketsFile, "{\"tickets\": 7}" },
        { DealtGameFiles.InputsFile, "{ not json" },
        { DealtGameFiles.InputsFile, "null" },
        { DealtGameFiles.InputsFile, "{\"games\": \"many\"}" },
        { DealtGameFiles.InputsFile, "{\"current\": 5, \"games\": []}" },
    };

    /// <summary>
    /// Each entry has one thing wrong with it: an empty id, a negative seed, an input of [99, 0], a
    /// lone draw range number, 3 inputs sent where none are held, or negative starting diamonds.
    /// </summary>
    public static TheoryData<string> GamesThatAreNotOnes() => new()
    {
        "{\"gameId\": \"\", \"seed\": \"1\", \"inputs\": [], \"drawRanges\": []}",
        "{\"gameId\": \"g\", \"seed\": \"-1\", \"inputs\": [], \"drawRanges\": []}",
        "{\"gameId\": \"g\", \"seed\": \"1\", \"inputs\": [[99, 0]], \"drawRanges\": []}",
        "{\"gameId\": \"g\", \"seed\": \"1\", \"inputs\": [], \"drawRanges\": [1]}",
        "{\"gameId\": \"g\", \"seed\": \"1\", \"sent\": 3, \"inputs\": [], \"drawRanges\": []}",
        "{\"gameId\": \"g\", \"seed\": \"1\", \"startingDiamonds\": -5, \"inputs\": [], \"drawRanges\": []}",
    };

    [Fact]
    public void TicketsAndQueuedGamesComeBackAsWritten()
    {
        using var host = new HeadlessHost();
        var files = new DealtGameFiles(host.World.Files);
        // The first seed is above the largest signed 64-bit number, 9223372036854775807, so it
        // only comes back if the file keeps the full unsigned range.
        var tickets = new[] { new DealtGameTicket("a", 12345678901234567890UL, Issued, Issued.AddDays(2)), new DealtGameTicket("b", 7, Issued, Issued.AddHours(1)) };
        var game = new QueuedGame("c", 42, 300) { Player = "P1", Sent = 1, LastDraw = 3, LastTimeMs = 900 };
        game.Inputs.Add(GameInput.Start(2).ToWire());
        game.Inputs.Add(GameInput.Drop(4, 900).ToWire());
        game.DrawRanges.AddRange([1, 4]);

        files.WriteTickets(tickets, "P1");
        files.WriteQueue([game], "c");
        var (readTickets, owner) = files.ReadTickets();
        var (games, current) = files.ReadQueue();

        Assert.Equal(tickets, readTickets);
        Assert.Equal("P1", owner);
        var back = Assert.Single(games);
        Assert.Equal("c", current);
        Assert.Equal((game.GameId, game.Seed, game.StartingDiamonds, game.Player, game.Sent, game.LastDraw, game.LastTimeMs), (back.GameId, back.Seed, back.StartingDiamonds, back.Player, back.Sent, back.LastDraw, back.LastTimeMs));
        Assert.Equal(game.Inputs, back.Inputs);
        Assert.Equal(game.DrawRanges, back.DrawRanges);
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsToldOnceAndReadAsEmptyWithNothingElseChanged(string name, string text)
    {
        using var host = new HeadlessHost();
        var data = host.World.Files;
        // The file that is not broken gets one good game, "kept", which shows that damage to one
        // file does not spread to the other.
        var other = name == DealtGameFiles.TicketsFile ? DealtGameFiles.InputsFile : DealtGameFiles.TicketsFile;
        var files = new DealtGameFiles(data);
        if (other == DealtGameFiles.TicketsFile)
        {
            files.WriteTickets([new DealtGameTicket("kept", 1, Issued, Issued.AddDays(1))], null);
        }
        else
        {
            files.WriteQueue([new QueuedGame("kept", 1, 0)], null);
        }

        data.WriteText(name, text);
        // Taken after the bad text is written and before either read, so any write made by the
        // reads shows up as a difference.
        var before = Snapshot(host.DataFolder);

        var tickets = files.ReadTickets().Tickets;
        var (games, current) = files.ReadQueue();

        Assert.Equal(before, Snapshot(host.DataFolder));
        // Both files have been read by now, so a single line also proves that the healthy one was
        // read without a warning.
        Assert.Single(host.LogLines.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains(host.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[DealtGames] " + name + " cannot be read", StringComparison.Ordinal));
        if (name == DealtGameFiles.TicketsFile)
        {
            Assert.Empty(tickets);
            Assert.Equal("kept", Assert.Single(games).GameId);
        }
        else
        {
            Assert.Empty(games);
            Assert.Equal("kept", Assert.Single(tickets).GameId);
        }

        // Holds for both files: a good queue was written with a null current game, and a broken
        // one is read as empty.
        Assert.Null(current);
    }

    [Theory]
    [MemberData(nameof(GamesThatAreNotOnes))]
    public void AQueuedGameThatIsNotOneIsLeftOutAndTheOthersKept(string entry)
    {
        using var host = new HeadlessHost();
        // The bad entry comes first, so the reader has to carry on past it to reach "ok", which
        // must also stay the current game.
        host.World.Files.WriteText(DealtGameFiles.InputsFile, "{\"current\": \"ok\", \"games\": [" + entry + ", {\"gameId\": \"ok\", \"seed\": \"9\", \"inputs\": [[0, 0, 1]], \"drawRanges\": []}]}");
        var files = new DealtGameFiles(host.World.Files);

        var (games, current) = files.ReadQueue();

        Assert.Equal("ok", Assert.Single(games).GameId);
        Assert.Equal("ok", current);
        Assert.Single(host.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ATicketThatIsNotOneIsLeftOutAndNoMoreThanTheBoundAreHeld()
    {
        using var host = new HeadlessHost();
        // Two tickets more than the bound, t0 upwards, all valid; the "late" ticket put before
        // them expires a day before it was issued.
        var good = string.Join(',', Enumerable.Range(0, DealtGameFiles.MaxTickets + 2).Select(k => $"{{\"gameId\": \"t{k}\", \"seed\": \"{k}\", \"issuedAt\": \"2027-01-04T12:00:00Z\", \"expiresAt\": \"2027-01-05T12:00:00Z\"}}"));
        host.World.Files.WriteText(DealtGameFiles.TicketsFile, "{\"tickets\": [{\"gameId\": \"late\", \"seed\": \"1\", \"issuedAt\": \"2027-01-05T00:00:00Z\", \"expiresAt\": \"2027-01-04T00:00:00Z\"}, " + good + "]}");

        var tickets = new DealtGameFiles(host.World.Files).ReadTickets().Tickets;

        // The bad ticket takes no place within the bound: with a bound of 5, t0 to t4 would be
        // kept and t5 and t6 left out, in file order.
        Assert.Equal(Enumerable.Range(0, DealtGameFiles.MaxTickets).Select(k => "t" + k), tickets.Select(t => t.GameId));
        Assert.Single(host.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("not one", StringComparison.Ordinal));
    }

    /// <summary>
    /// Maps each file's relative path to its text, so an added, removed or altered file makes two
    /// snapshots unequal. A rewrite with the same text goes unnoticed.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllText);
}
