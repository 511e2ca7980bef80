/*
 * Turns a Replay into JSON text and back, and moves that text to and from disk. Writing runs from
 * the path overload of Write through ToJson to the private Write, which hands each step to
 * WriteStep. Reading runs from the stream overload of Read through Parse to the private Read,
 * which hands each step to ReadStep, while small typed helpers fetch one member at a time and
 * throw a ReplayFileException that names it. The two directions share no schema, only member names
 * spelled out on both sides, so a change to the format has to be made in both. The version number
 * decides whether draws or step times are present.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Fernhollow;

namespace Quillmoor;

/// <summary>
/// Reads and writes replay files: one JSON object, versioned, with the start, the settings, the
/// draws and the steps; a dealt game's replay (version 2) has no draws, since they come from its
/// seed, and gives each step's time. A file that does not read as a whole replay is refused with a message
/// naming what is wrong; nothing of it is used.
/// </summary>
public static class ReplayFile
{
    /// <summary>The longest replay file read, far above a whole game's.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Built from the enum itself with the same lower-casing that WriteStep uses, so the names in
    /// the file are the enum's names: renaming a member of ReplayInput changes the format, and
    /// files written before the change no longer read. The comparison is ordinal, so "drop" is
    /// found but "Drop" is not.
    /// </summary>
    private static readonly Dictionary<string, ReplayInput> InputsByName =
        Enum.GetValues<ReplayInput>().ToDictionary(i => i.ToString().ToLowerInvariant(), i => i, StringComparer.Ordinal);

    public static string ToJson(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, and disposing it does that; reading
        // the buffer before this block ends would lose the tail of the JSON.
        using (var json = new Utf8JsonWriter(buffer, RulesJson.WriterOptions))
        {
            Write(json, replay);
        }

        // GetBuffer gives the stream's own array without a copy. That array is usually longer than
        // what was written, so the length has to bound the decoding.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Writes the replay whole: into a temporary file beside it, then renamed over it.</summary>
    public static void Write(string path, Replay replay)
    {
        // The full path makes sure there is a directory part to create even when only a bare file
        // name is given.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The temporary file lies in the target's own directory, so the move is a rename within
        // one volume and a reader of the path finds the old file or the new one, not half of
        // either. The fresh GUID keeps two writers to the same path out of each other's temporary
        // file.
        var temp = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllText(temp, ToJson(replay) + "\n", new UTF8Encoding(false));
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name no longer exists and Delete does nothing;
            // after a failure this clears away what was left behind, and the exception goes on to
            // the caller.
            File.Delete(temp);
        }
    }

    /// <summary>
    /// Reads a replay from <paramref name="source"/>, never more than <see cref="MaxBytes"/> of it
    /// (and one byte to tell that there is more): an endless or huge source is refused as soon as
    /// it has given that much. The source is opened by whoever knows what kinds of file may be
    /// read (a host opens regular files only); <paramref name="name"/> names it in the messages.
    /// </summary>
    public static Replay Read(Stream source, string name)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        using var content = new MemoryStream();
        var chunk = new byte[81920];
        try
        {
            int read;
            // The count asked for shrinks near the limit. With exactly MaxBytes (67,108,864) read,
            // one byte more is asked for: if the source has ended, the read gives 0 and the
            // content is accepted; if a byte comes, the length passes the limit and the source is
            // refused. The count cannot reach 0 before that, so a result of 0 means the end of the
            // source.
            while ((read = source.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxBytes + 1 - content.Length))) > 0)
            {
                content.Write(chunk, 0, read);
                if (content.Length > MaxBytes)
                {
                    throw new ReplayFileException($"{name} is more than a replay can be ({MaxBytes} bytes)");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ReplayFileException($"{name} cannot be read: {e.Message}", e);
        }

        // A UTF-8 byte order mark is cut off first, because GetString would keep it as a character
        // and the JSON parser would refuse the text over it.
        var bytes = content.GetBuffer().AsSpan(0, (int)content.Length);
        var preamble = Encoding.UTF8.Preamble;
        return Parse(Encoding.UTF8.GetString(bytes.StartsWith(preamble) ? bytes[preamble.Length..] : bytes));
    }

    public static Replay Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, RulesJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new ReplayFileException("not a replay: " + e.Message, e);
        }

        // The elements are views into the document and die with it. The replay may leave this
        // block because it holds only strings and numbers copied out of them.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ReplayFileException($"not a replay: the text holds {RulesJson.KindName(root)}, not an object");
            }

            return Read(root);
        }
    }

    /// <summary>
    /// Checks the format and then the version before anything else, since the version decides which
    /// other members must be there. The root must already be known to be an object. The replay is
    /// built only at the end, after the checks, so a failure leaves nothing half made.
    /// </summary>
    private static Replay Read(JsonElement root)
    {
        if (Member(root, "format", JsonValueKind.String).GetString() != Replay.Format)
        {
            throw new ReplayFileException($"not a replay: \"format\" is not \"{Replay.Format}\"");
        }

        var version = Int(root, "version");
        if (version is not (Replay.Version or Replay.DealtVersion))
        {
            throw new ReplayFileException($"a replay of version {version}; this game reads versions {Replay.Version} and {Replay.DealtVersion}");
        }

        var dealt = version == Replay.DealtVersion;

        var settings = Member(root, "settings", JsonValueKind.Object);
        var start = Member(root, "start", JsonValueKind.Object);
        var opened = new Dictionary<int, int>();
        foreach (var property in Member(start, "openedBlocks", JsonValueKind.Object).EnumerateObject())
        {
            // NumberStyles.None takes digits only, so "+3" and " 3" are refused. Leading zeros do
            // pass: "7" and "07" are the same power, and the later entry sets its state. The top
            // power itself is allowed here, unlike among the draws.
            if (!int.TryParse(property.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var power) || power < 1 || power > BoardData.MAX_POWER
                || !RulesJson.TryGetInt(property.Value, out var state) || state is not (MilestoneRules.PendingState or MilestoneRules.SettledState))
            {
                throw new ReplayFileException($"\"start.openedBlocks\" has the entry \"{property.Name}\": {RulesJson.Describe(property.Value)}, not a power with its state 1 or 2");
            }

            opened[power] = state;
        }

        var replayStart = new ReplayStart(Board(start, "board"), Int(start, "nextBlockPower"), Double(start, "score"), Bool(start, "continuum"), Int(start, "diamonds"), opened);
        var draws = new List<int>();
        // The mere presence of the member is refused, even when the list is empty, so that a
        // replay cannot name two sources for its draws.
        if (dealt && root.TryGetProperty("draws", out _))
        {
            throw new ReplayFileException("a dealt game's replay has \"draws\"; its draws come from its seed");
        }

        if (dealt && replayStart.InProgress)
        {
            throw new ReplayFileException("a dealt game's replay starts in progress; it starts with the starting-block choice");
        }

        // A default enumerator yields nothing, so a dealt replay ends up with an empty list.
        // Member is not called in that case, which matters because it would report the absent
        // "draws" as missing.
        foreach (var draw in dealt ? default(JsonElement.ArrayEnumerator) : Member(root, "draws", JsonValueKind.Array).EnumerateArray())
        {
            // The top power is excluded because it is not drawable: BlocksRangeTable leaves out
            // rows whose finish reaches it.
            if (!RulesJson.TryGetInt(draw, out var power) || power is < 1 or >= BoardData.MAX_POWER)
            {
                throw new ReplayFileException($"\"draws\" holds {RulesJson.Describe(draw)}, not a power from 1 to {BoardData.MAX_POWER - 1}");
            }

            draws.Add(power);
        }

        var steps = new List<ReplayStep>();
        var n = 0;
        foreach (var step in Member(root, "steps", JsonValueKind.Array).EnumerateArray())
        {
            if (step.ValueKind != JsonValueKind.Object)
            {
                throw new ReplayFileException($"step {n} is not an object");
            }

            // The index counts from 0 and serves only the messages. The time is read for dealt
            // replays alone; in the other version a "time" member is ignored and TimeMs keeps its
            // default.
            var read = ReadStep(step, n);
            steps.Add(dealt ? read with { TimeMs = Time(step, n) } : read);
            n++;
        }

        // The values are found by name but passed by position, and each is an int, so two swapped
        // lines would still compile. The order here is the constructor's, which differs from the
        // order the members are written in.
        var prices = new FlowPrices(
            Int(settings, "diamondsCostPerHammer"),
            Int(settings, "hammerCostFactor"),
            Int(settings, "diamondsCostPerSwap"),
            Int(settings, "swapCostFactor"),
            Int(settings, "diamondsCostPerReturnBlock"),
            Int(settings, "returnAbilityActivationLevel"));
        var seed = Member(root, "seed", JsonValueKind.String).GetString()!;
        // The same parse as Replay.DealtSeed, so that property does not throw on a dealt replay
        // read here. The seed of a replay with draws may be any text.
        if (dealt && !ulong.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            throw new ReplayFileException($"a dealt game's replay has the seed \"{seed}\", not a whole number from 0 to {ulong.MaxValue}");
        }

        return new Replay(
            Member(root, "source", JsonValueKind.String).GetString()!,
            seed,
            new ReplaySettings(prices, Member(settings, "blocksRangeDigest", JsonValueKind.String).GetString()!),
            replayStart,
            draws,
            steps)
        {
            Dealt = dealt,
        };
    }

    /// <summary>
    /// Reading goes by name, so the order of the members matters only to the eye, but the names
    /// must match those in the private Read.
    /// </summary>
    private static void Write(Utf8JsonWriter json, Replay replay)
    {
        var prices = replay.Settings.Prices;
        var start = replay.Start;
        json.WriteStartObject();
        json.WriteString("format", Replay.Format);
        json.WriteNumber("version", replay.Dealt ? Replay.DealtVersion : Replay.Version);
        json.WriteString("source", replay.Source);
        json.WriteString("seed", replay.Seed);
        json.WriteStartObject("settings");
        json.WriteNumber("diamondsCostPerHammer", prices.DiamondsCostPerHammer);
        json.WriteNumber("diamondsCostPerSwap", prices.DiamondsCostPerSwap);
        json.WriteNumber("diamondsCostPerReturnBlock", prices.DiamondsCostPerReturnBlock);
        json.WriteNumber("hammerCostFactor", prices.HammerCostFactor);
        json.WriteNumber("swapCostFactor", prices.SwapCostFactor);
        json.WriteNumber("returnAbilityActivationLevel", prices.ReturnAbilityActivationLevel);
        json.WriteString("blocksRangeDigest", replay.Settings.BlocksRangeDigest);
        json.WriteEndObject();
        json.WriteStartObject("start");
        json.WriteString("board", start.Board);
        json.WriteNumber("nextBlockPower", start.NextBlockPower);
        WriteDouble(json, "score", start.Score);
        json.WriteBoolean("continuum", start.Continuum);
        json.WriteNumber("diamonds", start.Diamonds);
        json.WriteStartObject("openedBlocks");
        foreach (var (power, state) in start.OpenedBlocks)
        {
            json.WriteNumber(power.ToString(CultureInfo.InvariantCulture), state);
        }

        json.WriteEndObject();
        json.WriteEndObject();
        // Goes together with the version number and the step times, all three following Dealt: the
        // reader refuses draws in version 2 and demands them in version 1.
        if (!replay.Dealt)
        {
            json.WriteStartArray("draws");
            foreach (var draw in replay.Draws)
            {
                json.WriteNumberValue(draw);
            }

            json.WriteEndArray();
        }

        json.WriteStartArray("steps");
        foreach (var step in replay.Steps)
        {
            WriteStep(json, step, replay.Dealt);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// Which members a step carries depends on its input, and ReadStep demands the same ones: a new
    /// input with a cell, a power or a price needs its case in both.
    /// </summary>
    private static void WriteStep(Utf8JsonWriter json, ReplayStep step, bool timed)
    {
        json.WriteStartObject();
        json.WriteString("input", step.Input.ToString().ToLowerInvariant());
        if (timed)
        {
            // Time demands the member in a dealt replay, so a step without a time is written as 0
            // rather than left out.
            json.WriteNumber("time", step.TimeMs ?? 0);
        }

        if (step.Input == ReplayInput.DROP)
        {
            json.WriteNumber("column", step.Column);
        }

        if (step.Cell is { } cell)
        {
            WriteCell(json, "cell", cell);
        }

        if (step.Other is { } other)
        {
            WriteCell(json, "other", other);
        }

        if (step.Input is ReplayInput.START or ReplayInput.DOUBLE)
        {
            json.WriteNumber("power", step.Power);
        }

        if (step.Input == ReplayInput.START)
        {
            json.WriteNumber("price", step.Price);
        }

        json.WriteString("board", step.Board);
        WriteDouble(json, "score", step.Score);
        json.WriteEndObject();
    }

    /// <summary>
    /// Row first, then column, the order in which Cell reads the pair back.
    /// </summary>
    private static void WriteCell(Utf8JsonWriter json, string name, CellIndex cell)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(cell.i);
        json.WriteNumberValue(cell.j);
        json.WriteEndArray();
    }

    /// <summary>A score always with its decimal point ("8.0"), so the files of every version read the same by eye.</summary>
    private static void WriteDouble(Utf8JsonWriter json, string name, double value)
    {
        json.WritePropertyName(name);
        if (double.IsFinite(value))
        {
            // The raw value keeps the text of FormatDouble as it is; WriteNumber would write 8.0
            // as 8. Validation is skipped, so that text must itself be a valid JSON number.
            json.WriteRawValue(RulesJson.FormatDouble(value), skipInputValidation: true);
        }
        else
        {
            // JSON has no infinity: written as text, which no reader takes for a score
            json.WriteStringValue(RulesJson.FormatDouble(value));
        }
    }

    /// <summary>
    /// Members the input does not use are not looked at and get neutral values: a "drop" with
    /// column 2 gives column 2, no cells, power 0 and price 0, while a "hammer" gives column -1 and
    /// one cell.
    /// </summary>
    private static ReplayStep ReadStep(JsonElement step, int n)
    {
        var name = Member(step, "input", JsonValueKind.String, n).GetString()!;
        if (!InputsByName.TryGetValue(name, out var input))
        {
            throw new ReplayFileException($"step {n} has the input \"{name}\", which is none of: {string.Join(", ", InputsByName.Keys)}");
        }

        var needsCell = input is ReplayInput.HAMMER or ReplayInput.SWAP;
        return new ReplayStep(
            input,
            input == ReplayInput.DROP ? Column(step, n) : -1,
            needsCell ? Cell(step, "cell", n) : null,
            input == ReplayInput.SWAP ? Cell(step, "other", n) : null,
            input is ReplayInput.START or ReplayInput.DOUBLE ? Int(step, "power", n) : 0,
            input == ReplayInput.START ? Int(step, "price", n) : 0,
            Board(step, "board", n),
            Double(step, "score", n));
    }

    /// <summary>
    /// Read as 64 bits, unlike the other whole numbers here; 0 is accepted and a negative time
    /// refused.
    /// </summary>
    private static long Time(JsonElement step, int n)
    {
        var value = Present(step, "time", n);
        return RulesJson.IsWholeNumber(value) && value.TryGetInt64(out var time) && time >= 0
            ? time
            : throw new ReplayFileException($"step {n}: \"time\" is {RulesJson.Describe(value)}, not the milliseconds since the game's start");
    }

    private static int Column(JsonElement step, int n)
    {
        var column = Int(step, "column", n);
        return column is >= 0 and < BoardData.COLUMNS ? column : throw new ReplayFileException($"step {n} drops into column {column}, which the board does not have");
    }

    private static CellIndex Cell(JsonElement step, string name, int n)
    {
        var found = step.TryGetProperty(name, out var pair);
        // The order of the tests matters: GetArrayLength and the indexer throw on anything but an
        // array, so the kind is tested first and the length before the two items.
        if (found && pair.ValueKind == JsonValueKind.Array && pair.GetArrayLength() == 2
            && RulesJson.TryGetInt(pair[0], out var i) && RulesJson.TryGetInt(pair[1], out var j)
            && i is >= 0 and < BoardData.ROWS && j is >= 0 and < BoardData.COLUMNS)
        {
            return new CellIndex(i, j);
        }

        throw new ReplayFileException($"step {n} has \"{name}\" {(found ? RulesJson.Describe(pair) : "missing")}, not a cell [row, column] of the board");
    }

    /// <summary>
    /// The grid is parsed only as a check and then dropped; the replay keeps the line as the file
    /// has it. ReplayBoard.Read skips repeated spaces, so a line with extra ones passes and keeps
    /// them.
    /// </summary>
    private static string Board(JsonElement owner, string name, int? n = null)
    {
        var text = Member(owner, name, JsonValueKind.String, n).GetString()!;
        return ReplayBoard.Read(text, BoardData.ROWS, BoardData.COLUMNS) is null
            ? throw new ReplayFileException($"{Where(n)}\"{name}\" is \"{text}\", not a board of {BoardData.ROWS} rows of {BoardData.COLUMNS} powers")
            : text;
    }

    /// <summary>
    /// The member, of the kind asked for: <see cref="JsonValueKind.Number"/> takes any number,
    /// <see cref="JsonValueKind.True"/> either truth value.
    /// </summary>
    private static JsonElement Member(JsonElement owner, string name, JsonValueKind kind, int? n = null)
    {
        var value = Present(owner, name, n);
        var matches = value.ValueKind == kind || (kind == JsonValueKind.True && value.ValueKind == JsonValueKind.False);
        return matches ? value : throw new ReplayFileException($"{Where(n)}\"{name}\" is {RulesJson.Describe(value)}, not {KindOf(kind)}");
    }

    /// <summary>
    /// A JSON null counts as missing. The owner must be an object, since TryGetProperty throws on
    /// any other kind; callers make sure of that through Member or a check of their own.
    /// </summary>
    private static JsonElement Present(JsonElement owner, string name, int? n)
    {
        return owner.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null
            ? value
            : throw new ReplayFileException($"{Where(n)}\"{name}\" is missing");
    }

    /// <summary>
    /// Two tests, so that the message tells a value that is not a whole number from one that is
    /// whole but does not fit 32 bits, such as 3000000000.
    /// </summary>
    private static int Int(JsonElement owner, string name, int? n = null)
    {
        var value = Present(owner, name, n);
        if (!RulesJson.IsWholeNumber(value))
        {
            throw new ReplayFileException($"{Where(n)}\"{name}\" is {RulesJson.Describe(value)}, not a whole number");
        }

        return value.TryGetInt32(out var whole) ? whole : throw new ReplayFileException($"{Where(n)}\"{name}\" is out of range");
    }

    private static double Double(JsonElement owner, string name, int? n = null)
    {
        var member = Member(owner, name, JsonValueKind.Number, n);
        // A number too large for a double, such as 1e999, comes out as infinity either way and is
        // refused below, as is a negative score; 0 passes.
        var value = member.TryGetDouble(out var number) ? number : double.PositiveInfinity;
        return double.IsFinite(value) && value >= 0 ? value : throw new ReplayFileException($"{Where(n)}\"{name}\" is {value}, not a score");
    }

    private static bool Bool(JsonElement owner, string name) => Member(owner, name, JsonValueKind.True).GetBoolean();

    /// <summary>
    /// The pattern tests for null, not zero, so the first step is named as "step 0: ", while
    /// members outside the steps get no prefix.
    /// </summary>
    private static string Where(int? n) => n is { } step ? $"step {step}: " : string.Empty;

    /// <summary>
    /// Covers the kinds that Member is asked for; the last case stands for Object, so a new kind
    /// asked for needs its own line.
    /// </summary>
    private static string KindOf(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        JsonValueKind.True => "true or false",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };
}
