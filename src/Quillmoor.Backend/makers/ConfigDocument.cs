/*
 * Holds one remote configuration as an immutable value and turns it to and from JSON. Parse
 * collects the members first and then runs Checked, which is where the rules that span values,
 * experiment and groups are enforced. The With methods return edited copies without running those
 * checks, so a caller that edits must call Checked itself before relying on the result. To serve a
 * player, GroupOf picks the test group and ValuesFor lays that group's values over the common
 * ones. JsonElement values are cloned out of the documents they are read from, so they outlive the
 * parsing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmoor.Backend;

/// <summary>
/// A configuration: the values every player gets, and optionally an experiment whose test groups
/// each get a share of the players and values of their own over the common ones. Its JSON form:
/// <c>{"values": {"hammer_cost_factor": 10}, "experiment": "prices", "groups": [{"name": "a",
/// "weight": 1, "values": {...}}]}</c>. Every check names the member it refuses.
/// </summary>
public sealed record ConfigDocument(IReadOnlyDictionary<string, JsonElement> Values, string? Experiment, IReadOnlyList<TestGroup> Groups)
{
    public const int MaxGroups = 20;

    /// <summary>
    /// The bound is inclusive. With at most 20 groups the weights of a checked document add up to
    /// no more than 20,000,000, which fits an int.
    /// </summary>
    public const int MaxGroupWeight = 1_000_000;

    public const int MaxNameLength = 40;

    /// <summary>
    /// One shared instance serves every caller. That works because the With methods go through Edit
    /// or a new list and leave this dictionary untouched. It satisfies Checked, having neither
    /// experiment nor groups.
    /// </summary>
    public static ConfigDocument Empty { get; } = new(new Dictionary<string, JsonElement>(), null, []);

    /// <summary>Reads and checks a document's JSON.</summary>
    public static ConfigDocument Parse(string json)
    {
        JsonDocument parsed;
        try
        {
            parsed = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw BackendException.InvalidField("document", "The configuration is not valid JSON: " + e.Message);
        }

        // Disposing the document invalidates its elements, so whatever is kept beyond this block
        // has to be cloned, as ValuesOf does, or read out as a string or number.
        using (parsed)
        {
            var root = parsed.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw BackendException.InvalidField("document", "The configuration must be a JSON object");
            }

            // These defaults stand when a member is absent, so "{}" parses to a configuration with
            // no values, no experiment and no groups.
            IReadOnlyDictionary<string, JsonElement> values = new Dictionary<string, JsonElement>();
            string? experiment = null;
            var groups = new List<TestGroup>();
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "values":
                        values = ValuesOf(member.Value, "values");
                        break;
                    case "experiment":
                        // A JSON null counts the same as leaving the member out; any other kind
                        // that is not a string is refused.
                        experiment = member.Value.ValueKind == JsonValueKind.Null ? null
                            : member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()
                            : throw BackendException.InvalidField("experiment", "'experiment' must be a text");
                        break;
                    case "groups":
                        if (member.Value.ValueKind != JsonValueKind.Array)
                        {
                            throw BackendException.InvalidField("groups", "'groups' must be an array");
                        }

                        var k = 0;
                        foreach (var group in member.Value.EnumerateArray())
                        {
                            // The index goes into the field path, so a problem in the second group
                            // is reported under "groups[1]", the same form Checked uses.
                            groups.Add(GroupOf(group, $"groups[{k++}]"));
                        }

                        break;
                    default:
                        // Unknown members are refused rather than skipped, so a misspelt "group"
                        // fails loudly instead of silently dropping the test groups.
                        throw BackendException.InvalidField(member.Name, $"'{member.Name}' is not part of a configuration (values, experiment, groups)");
                }
            }

            // The checks wait until all members are read because JSON members come in any order:
            // "groups" may precede the "experiment" it depends on.
            return new ConfigDocument(values, experiment, groups).Checked();
        }
    }

    /// <summary>A key's value from its text, as the key's kind reads it ("10", "true", "easy").</summary>
    public static JsonElement ValueFromText(string key, string text, string field)
    {
        var schema = ConfigKeys.Find(key) ?? throw BackendException.InvalidField(field, $"'{field}': {key} is not a configuration key");
        // Text is read with the invariant culture, so "1.5" means the same on every machine, and
        // "1e3" becomes the number 1000. The IsFinite test is needed because "NaN" and overflowing
        // text such as "1e999" parse successfully but have no JSON number form. Only the kind is
        // settled here; schema.WhyNot is not asked until Checked runs.
        return schema.Kind switch
        {
            RemoteConfigKind.Integer => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number)
                ? Element(w => w.WriteNumberValue(number))
                : throw BackendException.InvalidField(field, $"'{field}' is not a number"),
            RemoteConfigKind.Boolean => bool.TryParse(text, out var flag)
                ? Element(w => w.WriteBooleanValue(flag))
                : throw BackendException.InvalidField(field, $"'{field}' is not true or false"),
            _ => Element(w => w.WriteStringValue(text)),
        };
    }

    /// <summary>This document with the common value of a key set, or removed for null.</summary>
    public ConfigDocument WithValue(string key, JsonElement? value) => this with { Values = Edit(Values, key, value) };

    /// <summary>This document with a group's value of a key set, or removed for null.</summary>
    public ConfigDocument WithGroupValue(string group, string key, JsonElement? value)
    {
        // Names are matched exactly, including case. An unknown group is refused rather than
        // created, since a new group would also need a weight.
        var at = Groups.ToList().FindIndex(g => g.Name == group);
        if (at < 0)
        {
            throw BackendException.InvalidField("groups", $"There is no test group {group}");
        }

        // A fresh list is edited so that this document, and any other sharing its Groups, stays as
        // it was.
        var groups = Groups.ToList();
        groups[at] = groups[at] with { Values = Edit(groups[at].Values, key, value) };
        return this with { Groups = groups };
    }

    /// <summary>This document with another experiment, or none: groups of the same name keep their values.</summary>
    public ConfigDocument WithExperiment(string? experiment, IReadOnlyList<(string Name, int Weight)> groups) =>
        this with
        {
            Experiment = experiment,
            Groups = [.. groups.Select(g => new TestGroup(g.Name, g.Weight, Groups.FirstOrDefault(old => old.Name == g.Name)?.Values ?? new Dictionary<string, JsonElement>()))],
        };

    /// <summary>The test group of a player, or null outside every test.</summary>
    public TestGroup? GroupOf(string playerId) => Experiment is { } experiment && Groups.Count > 0 ? TestGroups.Pick(experiment, playerId, Groups) : null;

    /// <summary>The values a player of <paramref name="group"/> (or of none) gets; a group's name is its <c>cohort_name</c>.</summary>
    public IReadOnlyDictionary<string, JsonElement> ValuesFor(TestGroup? group)
    {
        // The order of the three writes decides who wins: common values, then the group's, then
        // the cohort name. With a common hammer_cost_factor of 10 and a group value of 12, the
        // group's players get 12 and everyone else 10. Ordinal sorting keeps the key order
        // independent of how the dictionaries were filled.
        var values = new SortedDictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (key, value) in Values)
        {
            values[key] = value;
        }

        if (group is not null)
        {
            foreach (var (key, value) in group.Values)
            {
                values[key] = value;
            }

            // Written last so that it replaces a cohort_name found among the common values.
            // Checked refuses the key inside a group for the same reason: it would be overwritten
            // here.
            values[ConfigKeys.CohortName] = Element(w => w.WriteStringValue(group.Name));
        }

        return values;
    }

    /// <summary>The document's JSON, its keys in a fixed order.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this inner block must end, flushing it, before the
        // stream is read below.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("values");
            WriteValues(writer, Values);
            if (Experiment is not null)
            {
                writer.WriteString("experiment", Experiment);
            }

            if (Groups.Count > 0)
            {
                // Groups keep their list order, unlike the value keys, which WriteValues sorts. An
                // empty list is left out, and Parse reads the missing member back as no groups.
                writer.WriteStartArray("groups");
                foreach (var group in Groups)
                {
                    writer.WriteStartObject();
                    writer.WriteString("name", group.Name);
                    writer.WriteNumber("weight", group.Weight);
                    writer.WritePropertyName("values");
                    WriteValues(writer, group.Values);
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>This document when every value and group is as a configuration's must be.</summary>
    public ConfigDocument Checked()
    {
        // The first problem found ends the check, so only one is reported at a time. Returning the
        // same instance lets calls be chained, as Parse does.
        foreach (var (key, value) in Values)
        {
            CheckValue(key, value, "values." + key);
        }

        if (Groups.Count > MaxGroups)
        {
            throw BackendException.InvalidField("groups", $"'groups' has more than {MaxGroups} test groups");
        }

        if (Groups.Count > 0 && Experiment is null)
        {
            throw BackendException.InvalidField("experiment", "Test groups need the name of their experiment in 'experiment'");
        }

        // Together with the check above, this makes experiment and groups come as a pair: both
        // present or both absent.
        if (Experiment is not null)
        {
            CheckName(Experiment, "experiment");
            if (Groups.Count == 0)
            {
                throw BackendException.InvalidField("groups", "An experiment needs at least one test group in 'groups'");
            }
        }

        for (var k = 0; k < Groups.Count; k++)
        {
            var group = Groups[k];
            var at = $"groups[{k}]";
            CheckName(group.Name, at + ".name");
            // Only earlier groups are compared, so the later duplicate is the one named: for a, b,
            // a the refusal is about groups[2].name. Unique names matter because WithGroupValue
            // and WithExperiment find a group by its name and take the first match.
            if (Groups.Take(k).Any(g => g.Name == group.Name))
            {
                throw BackendException.InvalidField(at + ".name", $"'{at}.name': there is another test group {group.Name}");
            }

            if (group.Weight is < 1 or > MaxGroupWeight)
            {
                throw BackendException.InvalidField(at + ".weight", string.Create(CultureInfo.InvariantCulture, $"'{at}.weight' is {group.Weight}, outside 1 to {MaxGroupWeight}"));
            }

            foreach (var (key, value) in group.Values)
            {
                if (key == ConfigKeys.CohortName)
                {
                    throw BackendException.InvalidField($"{at}.values.{key}", $"'{at}.values.{key}': a test group's {key} is its name");
                }

                CheckValue(key, value, $"{at}.values.{key}");
            }
        }

        return this;
    }

    /// <summary>A JSON value as <paramref name="write"/> writes it, made without the serializer's reflection (the server runs without it).</summary>
    private static JsonElement Element(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            write(writer);
        }

        // Clone copies the element out of the document, which is disposed on return; the bare
        // RootElement would be unusable to the caller.
        using var parsed = JsonDocument.Parse(stream.ToArray());
        return parsed.RootElement.Clone();
    }

    /// <summary>
    /// Checks the JSON kind against the key's kind first, then hands plain text to schema.WhyNot,
    /// where null means accepted and anything else becomes the end of the refusal message. Numbers
    /// and booleans go as their raw JSON text; strings go unquoted and unescaped, so "easy" is
    /// judged as the four letters alone.
    /// </summary>
    private static void CheckValue(string key, JsonElement value, string field)
    {
        var schema = ConfigKeys.Find(key) ?? throw BackendException.InvalidField(field, $"'{field}': {key} is not a configuration key");
        var text = (schema.Kind, value.ValueKind) switch
        {
            (RemoteConfigKind.Integer, JsonValueKind.Number) => value.GetRawText(),
            (RemoteConfigKind.Boolean, JsonValueKind.True or JsonValueKind.False) => value.GetRawText(),
            (RemoteConfigKind.Text, JsonValueKind.String) => value.GetString()!,
            (RemoteConfigKind.Integer, _) => throw BackendException.InvalidField(field, $"'{field}' must be a number"),
            (RemoteConfigKind.Boolean, _) => throw BackendException.InvalidField(field, $"'{field}' must be true or false"),
            _ => throw BackendException.InvalidField(field, $"'{field}' must be a text"),
        };
        if (schema.WhyNot(text) is { } why)
        {
            throw BackendException.InvalidField(field, $"'{field}' {why}");
        }
    }

    /// <summary>
    /// Length and characters are tested separately because All is true for an empty string. Only
    /// ASCII letters and digits pass, so an accented letter is refused.
    /// </summary>
    private static void CheckName(string name, string field)
    {
        if (name.Length is 0 or > MaxNameLength || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
        {
            throw BackendException.InvalidField(field, $"'{field}' must be 1 to {MaxNameLength} letters, digits, '-' or '_'");
        }
    }

    private static Dictionary<string, JsonElement> ValuesOf(JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw BackendException.InvalidField(field, $"'{field}' must be a JSON object");
        }

        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            // JsonDocument keeps repeated members, so TryAdd is what catches a key given twice; an
            // indexer assignment would quietly let the last one win.
            if (!values.TryAdd(member.Name, member.Value.Clone()))
            {
                throw BackendException.InvalidField($"{field}.{member.Name}", $"'{field}.{member.Name}' is given twice");
            }
        }

        return values;
    }

    /// <summary>
    /// Reads the shape of one group only; the name's characters, the weight's range and the values'
    /// keys are left to Checked.
    /// </summary>
    private static TestGroup GroupOf(JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw BackendException.InvalidField(field, $"'{field}' must be a JSON object");
        }

        // Null marks a member not seen yet, which keeps a missing weight apart from a weight of 0:
        // the first is refused below as missing, the second later as out of range.
        string? name = null;
        int? weight = null;
        IReadOnlyDictionary<string, JsonElement> values = new Dictionary<string, JsonElement>();
        foreach (var member in element.EnumerateObject())
        {
            switch (member.Name)
            {
                case "name" when member.Value.ValueKind == JsonValueKind.String:
                    name = member.Value.GetString();
                    break;
                case "weight" when member.Value.TryGetInt32(out var w):
                    weight = w;
                    break;
                case "values":
                    values = ValuesOf(member.Value, field + ".values");
                    break;
                // Reached when a guard above did not hold, for instance a name given as a number
                // or a weight of 1.5. It must stay after the guarded cases, which would otherwise
                // never be tried.
                case "name" or "weight":
                    throw BackendException.InvalidField($"{field}.{member.Name}", $"'{field}.{member.Name}' must be a {(member.Name == "name" ? "text" : "whole number")}");
                default:
                    throw BackendException.InvalidField($"{field}.{member.Name}", $"'{field}.{member.Name}' is not part of a test group (name, weight, values)");
            }
        }

        return new TestGroup(
            name ?? throw BackendException.InvalidField(field + ".name", $"'{field}.name' is missing"),
            weight ?? throw BackendException.InvalidField(field + ".weight", $"'{field}.weight' is missing"),
            values);
    }

    /// <summary>
    /// Copies before changing, which is what keeps documents immutable although they may share
    /// dictionaries. Removing a key that is not there changes nothing, and neither the key nor the
    /// value is checked.
    /// </summary>
    private static Dictionary<string, JsonElement> Edit(IReadOnlyDictionary<string, JsonElement> values, string key, JsonElement? value)
    {
        var edited = new Dictionary<string, JsonElement>(values, StringComparer.Ordinal);
        if (value is { } set)
        {
            edited[key] = set;
        }
        else
        {
            edited.Remove(key);
        }

        return edited;
    }

    /// <summary>
    /// Sorting by ordinal key makes the text depend on the content rather than on insertion order,
    /// so setting the same keys in a different sequence gives identical JSON.
    /// </summary>
    private static void WriteValues(Utf8JsonWriter writer, IReadOnlyDictionary<string, JsonElement> values)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in values.OrderBy(v => v.Key, StringComparer.Ordinal))
        {
            writer.WritePropertyName(key);
            value.WriteTo(writer);
        }

        writer.WriteEndObject();
    }
}
