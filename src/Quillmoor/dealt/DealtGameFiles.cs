/*
 * Keeps the ranked games' state across runs as two JSON documents, one for games not yet played
 * and one for inputs not yet fully sent. DealtGames reads both once when it awakes, holds the
 * lists in memory from then on, and rewrites a whole document whenever its part has changed.
 * Reading goes from file to private document classes to checked game objects, so values edited by
 * hand or damaged are sifted out before play uses them. Writing maps the same way back without
 * checks. Failures of the file itself end in the log, and the caller gets empty lists.
 */
using System.Globalization;
using System.Text.Json;
using Platform.Device;
using Platform.Sdk.Backend;
using Platform.Storage;

namespace Quillmoor;

/// <summary>
/// The data folder's two files of ranked games: the dealt games held for later
/// (<see cref="TicketsFile"/>) and the inputs of the games on their way to the server
/// (<see cref="InputsFile"/>). Each is written whole and atomically; a file that cannot be read
/// or holds anything but what this game writes is told in the log and read as empty, so the game
/// plays on as without it.
/// </summary>
public sealed class DealtGameFiles(FileStore files)
{
    public const string TicketsFile = "dealt_games.json";
    public const string InputsFile = "game_inputs.json";

    /// <summary>The most dealt games held at once.</summary>
    public const int MaxTickets = 3;

    /// <summary>The most games whose inputs wait to be sent; the oldest goes first when a new one would pass it.</summary>
    public const int MaxQueuedGames = 8;

    /// <summary>
    /// Also the limit for player ids, which go through the same check.
    /// </summary>
    private const int MaxGameIdLength = 200;
    private const string Tag = "[DealtGames] ";

    /// <summary>
    /// Property names are part of the file format through this policy: GameId is stored as gameId,
    /// so renaming a property makes existing files lose that value.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The dealt games held, and the player they were dealt to (null when not known).</summary>
    public (List<DealtGameTicket> Tickets, string? Player) ReadTickets()
    {
        var file = Read<TicketsDocument>(TicketsFile);
        var tickets = new List<DealtGameTicket>();
        foreach (var t in file?.Tickets ?? [])
        {
            // NumberStyles.None takes digits only, so a seed such as "-5" or " 5" is refused.
            // Whether the game has expired by now is not checked here; BeginGame does that against
            // the clock.
            if (!IsGameId(t.GameId) || !ulong.TryParse(t.Seed, NumberStyles.None, CultureInfo.InvariantCulture, out var seed) || t.ExpiresAt <= t.IssuedAt)
            {
                Log.Warning(Tag + TicketsFile + " holds a dealt game that is not one; it is left out");
                continue;
            }

            // Valid entries past the limit are dropped without a log line; the first ones stay,
            // and BeginGame plays from the front.
            if (tickets.Count < MaxTickets)
            {
                tickets.Add(new DealtGameTicket(t.GameId!, seed, t.IssuedAt, t.ExpiresAt));
            }
        }

        return (tickets, IsGameId(file?.Player) ? file!.Player : null);
    }

    public void WriteTickets(IReadOnlyList<DealtGameTicket> tickets, string? player)
    {
        var document = new TicketsDocument
        {
            Player = player,
            Tickets = [.. tickets.Take(MaxTickets).Select(t => new TicketEntry { GameId = t.GameId, Seed = t.Seed.ToString(CultureInfo.InvariantCulture), IssuedAt = t.IssuedAt, ExpiresAt = t.ExpiresAt })],
        };
        Write(TicketsFile, document);
    }

    /// <summary>The queued games, oldest first, and the id of the one being played (null for none).</summary>
    public (List<QueuedGame> Games, string? Current) ReadQueue()
    {
        var file = Read<QueueDocument>(InputsFile);
        var games = new List<QueuedGame>();
        foreach (var entry in file?.Games ?? [])
        {
            if (ToGame(entry) is { } game)
            {
                games.Add(game);
            }
            else
            {
                Log.Warning(Tag + InputsFile + " holds a game that is not one; it is left out");
            }
        }

        // Entries are stored oldest first, so with 10 valid games the first 2 go.
        while (games.Count > MaxQueuedGames)
        {
            games.RemoveAt(0);
        }

        // Looked up only after the trimming, so the id returned names a game in the list. A game
        // already left cannot be resumed and gives null.
        var current = games.Any(g => g.GameId == file?.Current && !g.Left) ? file!.Current : null;
        return (games, current);
    }

    public void WriteQueue(IReadOnlyList<QueuedGame> games, string? current)
    {
        // The inputs and draw ranges are copied into the document, and seeds become decimal text,
        // the form ToGame parses.
        var document = new QueueDocument
        {
            Current = current,
            Games =
            [
                .. games.Select(g => new GameEntry
                {
                    GameId = g.GameId,
                    Player = g.Player,
                    Day = g.Day,
                    Seed = g.Seed.ToString(CultureInfo.InvariantCulture),
                    StartingDiamonds = g.StartingDiamonds,
                    Sent = g.Sent,
                    Left = g.Left,
                    LastDraw = g.LastDraw,
                    LastTimeMs = g.LastTimeMs,
                    DrawRanges = [.. g.DrawRanges],
                    Inputs = [.. g.Inputs],
                }),
            ],
        };
        Write(InputsFile, document);
    }

    private static QueuedGame? ToGame(GameEntry entry)
    {
        // Sent counts inputs from the front of the list, so with 5 inputs 0 to 5 is valid and 6 is
        // not. DrawRanges holds two numbers for each draw, hence the even count.
        if (!IsGameId(entry.GameId) || !ulong.TryParse(entry.Seed, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)
            || entry.StartingDiamonds is < 0 or > FairPlayRules.MaxAllowance || entry.Inputs is not { } inputs || inputs.Count > FairPlayRules.DefaultMaxInputs
            || entry.Sent < 0 || entry.Sent > inputs.Count || entry.DrawRanges is not { } ranges || ranges.Count % 2 != 0 || entry.LastTimeMs < 0)
        {
            return null;
        }

        // An unusable player or day does not cost the game: it becomes null, and the rest is kept.
        var game = new QueuedGame(entry.GameId!, seed, entry.StartingDiamonds) { Player = IsGameId(entry.Player) ? entry.Player : null, Day = DailyChallenge.TryParse(entry.Day, out _) ? entry.Day : null, Sent = entry.Sent, Left = entry.Left, LastDraw = entry.LastDraw, LastTimeMs = entry.LastTimeMs };
        foreach (var wire in inputs)
        {
            // One bad input refuses the whole game, since leaving it out would shift the positions
            // that Sent and the server count by.
            if (wire is null || !GameInput.TryFromWire(wire, out _, out _))
            {
                return null;
            }

            game.Inputs.Add(wire);
        }

        game.DrawRanges.AddRange(ranges);
        return game;
    }

    /// <summary>
    /// Accepts 1 to 200 characters of any kind.
    /// </summary>
    private static bool IsGameId(string? id) => !string.IsNullOrEmpty(id) && id.Length <= MaxGameIdLength;

    private T? Read<T>(string name)
        where T : class
    {
        // A missing file is normal on a first start, so it is not logged.
        if (!files.Exists(name))
        {
            return null;
        }

        try
        {
            // A file whose text is just null deserializes to null without an error; throwing sends
            // it down the same path as broken JSON.
            return JsonSerializer.Deserialize<T>(files.ReadText(name), Json) ?? throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning(Tag + name + " cannot be read and is left as it is until it is next written: " + e.Message);
            return null;
        }
    }

    private void Write<T>(string name, T document)
    {
        try
        {
            // The document is serialized in full before the store is called.
            files.WriteText(name, JsonSerializer.Serialize(document, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure is not passed on, so play continues with the lists in memory.
            Log.Warning(Tag + name + " could not be written: " + e.Message);
        }
    }

    private sealed class TicketsDocument
    {
        public string? Player { get; set; }

        public List<TicketEntry>? Tickets { get; set; }
    }

    private sealed class TicketEntry
    {
        public string? GameId { get; set; }

        public string? Seed { get; set; }

        /// <summary>
        /// When both times are missing from the file they are equal defaults, and ReadTickets
        /// refuses the entry because it does not expire after it was issued.
        /// </summary>
        public DateTimeOffset IssuedAt { get; set; }

        public DateTimeOffset ExpiresAt { get; set; }
    }

    private sealed class QueueDocument
    {
        public string? Current { get; set; }

        public List<GameEntry>? Games { get; set; }
    }

    /// <summary>
    /// Numbers and flags missing from the file read as 0 and false, which ToGame accepts; a missing
    /// id, seed or list stays null and makes it refuse the game.
    /// </summary>
    private sealed class GameEntry
    {
        public string? GameId { get; set; }

        public string? Player { get; set; }

        public string? Day { get; set; }

        public string? Seed { get; set; }

        public int StartingDiamonds { get; set; }

        public int Sent { get; set; }

        public bool Left { get; set; }

        public int LastDraw { get; set; }

        public long LastTimeMs { get; set; }

        public List<int>? DrawRanges { get; set; }

        /// <summary>
        /// Elements are nullable because JSON can hold null in the list; ToGame checks for that
        /// before reading an input.
        /// </summary>
        public List<long[]?>? Inputs { get; set; }
    }
}
