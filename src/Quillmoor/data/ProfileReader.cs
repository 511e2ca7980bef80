using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillmoor;

/// <summary>
/// Reads a profile text into a new record, member by member: a present member replaces the
/// default, an absent one keeps it, an unknown one is ignored. Nothing in the text can stop
/// the reading: a member that cannot be read keeps its default, a board that cannot be
/// played whole is replaced by a new one, and a text that cannot be read at all gives a new
/// record; each of these is reported as the result's problem.
/// </summary>
internal static class ProfileReader
{
    private const string PasswordMember = "PFPassword";

    internal static ProfileReadResult Read(string text, float version, Func<PlayerProfile.Data> newRecord)
    {
        JObject original;
        try
        {
            original = ProfileJson.Parse(text);
        }
        catch (JsonReaderException e)
        {
            var problem = string.IsNullOrWhiteSpace(text)
                ? "is empty or could not be read"
                : string.Format(CultureInfo.InvariantCulture, "is not valid JSON (line {0}, position {1})", e.LineNumber, e.LinePosition);
            return new ProfileReadResult(newRecord(), null, problem, false, null);
        }

        float textVersion;
        try
        {
            textVersion = PlayerProfileValidator.ReadVersion(original);
        }
        catch (InvalidDataException e)
        {
            return new ProfileReadResult(newRecord(), null, "has a " + e.Message, false, original);
        }

        if (textVersion == version)
        {
            return Fill(original, original, newRecord(), null);
        }

        if (textVersion != 0)
        {
            var problem = string.Format(CultureInfo.InvariantCulture, "has version {0}, which this build does not read", textVersion);
            return new ProfileReadResult(newRecord(), null, problem, false, original);
        }

        // an old text lacking some members still carries what it has
        var missing = new List<string>();
        var current = PlayerProfileValidator.CarryOver(original, missing);
        current["Version"] = version;
        var lacking = missing.Count == 0 ? null : "is an old save without " + string.Join(", ", missing.Select(m => "\"" + m + "\""));
        return Fill(current, original, newRecord(), lacking);
    }

    private static ProfileReadResult Fill(JObject source, JObject original, PlayerProfile.Data record, string? problem)
    {
        var serializer = ProfileJson.CreateSerializer();
        // the original stays as read, for the copy kept of a broken file
        source = (JObject)source.DeepClone();
        var unreadable = WithoutNonFiniteNumbers(source);
        string? password = null;
        foreach (var member in source.Properties())
        {
            bool read;
            if (member.Name == PasswordMember)
            {
                read = TryReadPassword(member.Value, out password);
            }
            else if (string.Equals(member.Name, nameof(PlayerProfile.Data.BoardData), StringComparison.OrdinalIgnoreCase))
            {
                read = TryReadBoard(member.Value, serializer, out var board);
                if (read)
                {
                    record.BoardData = board;
                }
            }
            else if (string.Equals(member.Name, nameof(PlayerProfile.Data.DailyGame), StringComparison.OrdinalIgnoreCase))
            {
                read = TryReadDaily(member.Value, serializer, out var daily);
                if (read)
                {
                    record.DailyGame = daily;
                }
            }
            else
            {
                read = TryPopulate(new JObject(member), serializer, record);
            }

            if (!read)
            {
                unreadable.Add(member.Name);
            }
        }

        if (unreadable.Count > 0)
        {
            var list = "members that could not be read (" + string.Join(", ", unreadable) + ")";
            problem = problem is null ? "has " + list : problem + " and " + list;
        }

        return new ProfileReadResult(record, password, problem, true, original);
    }

    /// <summary>
    /// Takes out every member that holds NaN or an infinity (a number too large for a double
    /// reads as one): no rule can use such a value and standard JSON cannot hold it, so the
    /// member is unreadable and keeps its default. Returns the members' paths.
    /// </summary>
    private static List<string> WithoutNonFiniteNumbers(JObject source)
    {
        var members = source.Descendants()
            .OfType<JProperty>()
            .Where(p => p.Value is JValue { Value: double d } && !double.IsFinite(d))
            .ToList();
        var paths = members.Select(m => m.Path).ToList();
        foreach (var member in members)
        {
            member.Remove();
        }

        return paths;
    }

    private static bool TryPopulate(JToken value, JsonSerializer serializer, object target)
    {
        try
        {
            using var reader = value.CreateReader();
            serializer.Populate(reader, target);
            return true;
        }
        catch (Exception)
        {
            // the serializer throws its own exceptions, and a plain Exception for a ragged
            // grid; whatever it is, the member stays as it was
            return false;
        }
    }

    private static bool TryReadBoard(JToken value, JsonSerializer serializer, out BoardData? board)
    {
        board = null;
        if (value.Type == JTokenType.Null)
        {
            return true;
        }

        var read = new BoardData(BoardData.ROWS, BoardData.COLUMNS);
        if (!TryPopulate(value, serializer, read) || !IsPlayable(read))
        {
            return false;
        }

        board = read;
        return true;
    }

    /// <summary>The day's game: its members, and its regular game read as a board is; a game without its day or id is none.</summary>
    private static bool TryReadDaily(JToken value, JsonSerializer serializer, out DailyGameSave? daily)
    {
        daily = null;
        if (value.Type == JTokenType.Null)
        {
            return true;
        }

        if (value is not JObject members)
        {
            return false;
        }

        members = (JObject)members.DeepClone();
        var regular = members.Property(nameof(DailyGameSave.RegularGame), StringComparison.OrdinalIgnoreCase);
        regular?.Remove();
        BoardData? board = null;
        var read = new DailyGameSave();
        if ((regular is not null && !TryReadBoard(regular.Value, serializer, out board)) || !TryPopulate(members, serializer, read)
            || !DailyChallenge.TryParse(read.Day, out _) || string.IsNullOrEmpty(read.GameId) || read.Diamonds < 0)
        {
            return false;
        }

        read.RegularGame = board;
        daily = read;
        return true;
    }

    /// <summary>A board the game can rebuild: the full grid, and every power within the game's range.</summary>
    private static bool IsPlayable(BoardData board)
    {
        if (board.blockGrid is null || board.blockGrid.GetLength(0) != BoardData.ROWS || board.blockGrid.GetLength(1) != BoardData.COLUMNS)
        {
            return false;
        }

        foreach (var power in board.blockGrid)
        {
            if (power is < 0 or > BoardData.MAX_POWER)
            {
                return false;
            }
        }

        return board.nextBlockPower is >= 0 and <= BoardData.MAX_POWER
            && board.openedBlocks is not null
            && board.openedBlocks.Keys.All(power => power is >= 1 and <= BoardData.MAX_POWER);
    }

    private static bool TryReadPassword(JToken value, out string? password)
    {
        password = value is JValue { Value: string or long or int or System.Numerics.BigInteger } plain
            ? Convert.ToString(plain.Value, CultureInfo.InvariantCulture)
            : null;
        return password is not null || value.Type == JTokenType.Null;
    }
}
