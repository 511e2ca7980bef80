/*
 * Turns a Replay into one line of JSON and back, checking each part on the way in. Write goes
 * through ToJson and StepJson, and Read goes through Parse, which hands each step to ReadStep. The
 * two directions mirror each other by member name, so a field added or renamed on one side must
 * follow on the other, and a changed layout needs a new Replay.Version. Most members are fetched
 * through Member, which settles presence and type before the typed helpers check ranges. Refusals
 * are thrown as ReplayFileException, and no Replay is built until the header, draws and steps have
 * passed.
 */
using System.Globalization;
using System.Text;
using Fernhollow;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quillmoor;

/// <summary>
/// Reads and writes replay files: one JSON object, versioned, with the start, the settings, the
/// draws and the steps. A file that does not read as a whole replay is refused with a message
/// naming what is wrong; nothing of it is used.
/// </summary>
public static class ReplayFile
{
    /// <summary>The longest replay file read, far above a whole game's.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Derived from the enum's own names, so DROP is "drop" in a file and renaming an enum member
    /// changes the format. Lookup is ordinal: "Drop" is refused.
    /// </summary>
    private static readonly Dictionary<string, ReplayInput> InputsByName =
        Enum.GetValues<ReplayInput>().ToDictionary(i => i.ToString().ToLowerInvariant(), i => i, StringComparer.Ordinal);

    public static string ToJson(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var s = replay.Settings;
        var start = replay.Start;
        var root = new JObject
        {
            ["format"] = Replay.Format,
            ["version"] = Replay.Version,
            ["source"] = replay.Source,
            ["seed"] = replay.Seed,
            ["settings"] = new JObject
            {
                ["diamondsCostPerHammer"] = s.DiamondsCostPerHammer,
                ["diamondsCostPerSwap"] = s.DiamondsCostPerSwap,
                ["diamondsCostPerReturnBlock"] = s.DiamondsCostPerReturnBlock,
                ["hammerCostFactor"] = s.HammerCostFactor,
                ["swapCostFactor"] = s.SwapCostFactor,
                ["returnAbilityActivationLevel"] = s.ReturnAbilityActivationLevel,
                ["blocksRangeDigest"] = s.BlocksRangeDigest,
            },
            ["start"] = new JObject
            {
                ["board"] = start.Board,
                ["nextBlockPower"] = start.NextBlockPower,
                ["score"] = start.Score,
                ["continuum"] = start.Continuum,
                ["diamonds"] = start.Diamonds,
                ["openedBlocks"] = new JObject(start.OpenedBlocks.Select(kv => new JProperty(kv.Key.ToString(CultureInfo.InvariantCulture), kv.Value))),
            },
            ["draws"] = new JArray(replay.Draws.Select(d => (object)d).ToArray()),
            ["steps"] = new JArray(replay.Steps.Select(StepJson).ToArray()),
        };
        return root.ToString(Formatting.None);
    }

    /// <summary>Writes the replay whole: into a temporary file beside it, then renamed over it.</summary>
    public static void Write(string path, Replay replay)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Staying in the target's directory keeps the move a rename on one volume, and the random
        // part of the name keeps two writers from sharing a temporary file.
        var temp = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            File.WriteAllText(temp, ToJson(replay) + "\n", new UTF8Encoding(false));
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            // After a successful move nothing is left under this name, and File.Delete accepts
            // that; after a failed write or move it clears the partial file.
            File.Delete(temp);
        }
    }

    public static Replay Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // Checked before Length, which throws for a missing file. Exists is also false for a
            // directory, so that gets the same message.
            if (!info.Exists)
            {
                throw new ReplayFileException($"the replay file '{path}' does not exist");
            }

            // The size is tested before the text is loaded, so an oversized file costs no memory;
            // a file of exactly MaxBytes still passes.
            if (info.Length > MaxBytes)
            {
                throw new ReplayFileException($"the replay file '{path}' is {info.Length} bytes, more than a replay can be ({MaxBytes})");
            }

            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The file can be locked, or vanish after the checks above, so I/O and path errors are
            // turned into the one exception type callers handle, with the cause kept inside.
            throw new ReplayFileException($"the replay file '{path}' cannot be read: {e.Message}", e);
        }
    }

    public static Replay Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        JObject root;
        try
        {
            // Throws a JsonException for broken JSON and also for valid JSON whose root is not an
            // object, such as a list.
            root = JObject.Parse(text);
        }
        catch (JsonException e)
        {
            throw new ReplayFileException("not a replay: " + e.Message, e);
        }

        // Format comes first and version second, so a foreign or differently versioned file is
        // refused for that reason and not for some member it happens to lack.
        if ((string?)Member(root, "format", JTokenType.String) != Replay.Format)
        {
            throw new ReplayFileException($"not a replay: \"format\" is not \"{Replay.Format}\"");
        }

        var version = Int(root, "version");
        if (version != Replay.Version)
        {
            throw new ReplayFileException($"a replay of version {version}; this game reads version {Replay.Version}");
        }

        var settings = Object(root, "settings");
        var start = Object(root, "start");
        var opened = new Dictionary<int, int>();
        foreach (var property in Object(start, "openedBlocks").Properties())
        {
            // NumberStyles.None takes digits alone, so "+9", "-9" and " 9" all fail. The type test
            // must stay ahead of the cast to int, which relies on it.
            if (!int.TryParse(property.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var power) || power < 1 || power > BoardData.MAX_POWER
                || property.Value.Type != JTokenType.Integer || (int)property.Value is not (GameController.PendingState or GameController.SettledState))
            {
                throw new ReplayFileException($"\"start.openedBlocks\" has the entry \"{property.Name}\": {property.Value}, not a power with its state 1 or 2");
            }

            // The indexer lets a later entry win where Add would throw: "9" and "09" are different
            // JSON names but the same power.
            opened[power] = (int)property.Value;
        }

        var replayStart = new ReplayStart(Board(start, "board"), Int(start, "nextBlockPower"), Double(start, "score"), Bool(start, "continuum"), Int(start, "diamonds"), opened);
        var draws = new List<int>();
        foreach (var draw in Array(root, "draws"))
        {
            // Compared as a long, so 3000000000 is refused here by range instead of overflowing in
            // the cast to int below. The top power itself is not accepted as a draw.
            if (draw.Type != JTokenType.Integer || (long)draw is < 1 or >= BoardData.MAX_POWER)
            {
                throw new ReplayFileException($"\"draws\" holds {draw.ToString(Formatting.None)}, not a power from 1 to {BoardData.MAX_POWER - 1}");
            }

            draws.Add((int)draw);
        }

        var steps = new List<ReplayStep>();
        // Counts from 0, so the first step is "step 0" in messages.
        var n = 0;
        foreach (var token in Array(root, "steps"))
        {
            if (token is not JObject step)
            {
                throw new ReplayFileException($"step {n} is not an object");
            }

            steps.Add(ReadStep(step, n++));
        }

        // Member throws on a missing or null text, so the empty fallbacks only satisfy the
        // compiler; an empty text that is present is accepted. The digest is carried along without
        // being compared to anything here.
        return new Replay(
            (string?)Member(root, "source", JTokenType.String) ?? string.Empty,
            (string?)Member(root, "seed", JTokenType.String) ?? string.Empty,
            new ReplaySettings(
                Int(settings, "diamondsCostPerHammer"),
                Int(settings, "diamondsCostPerSwap"),
                Int(settings, "diamondsCostPerReturnBlock"),
                Int(settings, "hammerCostFactor"),
                Int(settings, "swapCostFactor"),
                Int(settings, "returnAbilityActivationLevel"),
                (string?)Member(settings, "blocksRangeDigest", JTokenType.String) ?? string.Empty),
            replayStart,
            draws,
            steps);
    }

    /// <summary>
    /// Writes only the members an input uses, matching what ReadStep demands for it. Column, power
    /// and price depend on the input, while the two cells are written whenever they are set.
    /// </summary>
    private static JObject StepJson(ReplayStep step)
    {
        var json = new JObject { ["input"] = step.Input.ToString().ToLowerInvariant() };
        if (step.Input == ReplayInput.DROP)
        {
            json["column"] = step.Column;
        }

        if (step.Cell is { } cell)
        {
            json["cell"] = new JArray(cell.i, cell.j);
        }

        if (step.Other is { } other)
        {
            json["other"] = new JArray(other.i, other.j);
        }

        if (step.Input is ReplayInput.START or ReplayInput.DOUBLE)
        {
            json["power"] = step.Power;
        }

        if (step.Input == ReplayInput.START)
        {
            json["price"] = step.Price;
        }

        json["board"] = step.Board;
        json["score"] = step.Score;
        return json;
    }

    private static ReplayStep ReadStep(JObject step, int n)
    {
        var name = (string?)Member(step, "input", JTokenType.String, n) ?? string.Empty;
        if (!InputsByName.TryGetValue(name, out var input))
        {
            throw new ReplayFileException($"step {n} has the input \"{name}\", which is none of: {string.Join(", ", InputsByName.Keys)}");
        }

        // Members the input has no use for are not looked at and get fixed fillers: a drop into
        // column 0 becomes Column 0, no cells, Power 0 and Price 0, while a hammer gets Column -1.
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

    private static int Column(JObject step, int n)
    {
        var column = Int(step, "column", n);
        return column is >= 0 and < BoardData.COLUMNS ? column : throw new ReplayFileException($"step {n} drops into column {column}, which the board does not have");
    }

    private static CellIndex Cell(JObject step, string name, int n)
    {
        // Order is row, then column, as StepJson writes it, both counted from 0. A missing member
        // is null, fails the pattern and is reported as "missing".
        if (step[name] is JArray { Count: 2 } pair && pair[0].Type == JTokenType.Integer && pair[1].Type == JTokenType.Integer
            && (int)pair[0] is >= 0 and < BoardData.ROWS && (int)pair[1] is >= 0 and < BoardData.COLUMNS)
        {
            return new CellIndex((int)pair[0], (int)pair[1]);
        }

        throw new ReplayFileException($"step {n} has \"{name}\" {step[name]?.ToString(Formatting.None) ?? "missing"}, not a cell [row, column] of the board");
    }

    private static string Board(JObject owner, string name, int? n = null)
    {
        var text = (string?)Member(owner, name, JTokenType.String, n) ?? string.Empty;
        // The grid is parsed only to validate the line and then dropped. The text is returned
        // exactly as it stood, so extra spaces between cells, which the reader tolerates, are
        // kept.
        return ReplayBoard.Read(text, BoardData.ROWS, BoardData.COLUMNS) is null
            ? throw new ReplayFileException($"{Where(n)}\"{name}\" is \"{text}\", not a board of {BoardData.ROWS} rows of {BoardData.COLUMNS} powers")
            : text;
    }

    private static JToken? Member(JObject owner, string name, JTokenType type, int? n = null)
    {
        // An explicit JSON null counts as missing, so callers never receive a null token.
        var token = owner[name];
        if (token is null || token.Type == JTokenType.Null)
        {
            throw new ReplayFileException($"{Where(n)}\"{name}\" is missing");
        }

        // A whole number passes where a decimal is wanted, so a score may be 1024 or 1024.0; the
        // reverse does not hold, and 3.0 is refused as a power or price.
        var matches = token.Type == type || (type == JTokenType.Float && token.Type == JTokenType.Integer);
        return matches ? token : throw new ReplayFileException($"{Where(n)}\"{name}\" is {token.ToString(Formatting.None)}, not {KindOf(type)}");
    }

    private static int Int(JObject owner, string name, int? n = null)
    {
        var token = Member(owner, name, JTokenType.Integer, n)!;
        // Widened to long first, so 3000000000 gets the "out of range" message instead of an
        // overflow in the cast.
        return (long)token is >= int.MinValue and <= int.MaxValue ? (int)token : throw new ReplayFileException($"{Where(n)}\"{name}\" is out of range");
    }

    private static double Double(JObject owner, string name, int? n = null)
    {
        var value = (double)Member(owner, name, JTokenType.Float, n)!;
        // The JSON reader accepts NaN and Infinity as numbers, hence the finiteness test; 0 is a
        // valid score.
        return double.IsFinite(value) && value >= 0 ? value : throw new ReplayFileException($"{Where(n)}\"{name}\" is {value}, not a score");
    }

    /// <summary>
    /// Member has already proved the token's type, so the casts in this helper and the next two
    /// cannot fail.
    /// </summary>
    private static bool Bool(JObject owner, string name) => (bool)Member(owner, name, JTokenType.Boolean)!;

    private static JObject Object(JObject owner, string name) => (JObject)Member(owner, name, JTokenType.Object)!;

    private static JArray Array(JObject owner, string name) => (JArray)Member(owner, name, JTokenType.Array)!;

    /// <summary>
    /// Without a step number the message concerns the header or start and gets no prefix; step 3
    /// gives "step 3: ".
    /// </summary>
    private static string Where(int? n) => n is { } step ? $"step {step}: " : string.Empty;

    /// <summary>
    /// The last arm stands for Object, the one remaining type the helpers ask for; a newly
    /// requested type needs its own arm.
    /// </summary>
    private static string KindOf(JTokenType type) => type switch
    {
        JTokenType.Integer => "a whole number",
        JTokenType.Float => "a number",
        JTokenType.String => "a text",
        JTokenType.Boolean => "true or false",
        JTokenType.Array => "a list",
        _ => "an object",
    };
}
