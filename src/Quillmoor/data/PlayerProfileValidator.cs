using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>
/// The gate every profile text passes before it is read: a text of the current version passes
/// unchanged, a text of version 0 (no "Version" member) has its members carried over to the
/// current names, a text of any other version becomes an empty profile.
/// </summary>
public static class PlayerProfileValidator
{
    private const string VersionKey = "Version";

    // version 0 names, in the order they are carried over, and their current names
    private static readonly (string Old, string Current)[] OldMembers =
    [
        ("boardData", "BoardData"),
        ("is_music_on", "EnableMusic"),
        ("is_sound_effects_on", "EnableSoundfx"),
        ("diamonds", "Diamonds"),
        ("highScore", "HighScore"),
        ("initDate", "FirstLaunchDate"),
        ("rateUsCompleted", "RateUsCompleted"),
        ("username", "PFUsername"),
        ("password", "PFPassword"),
    ];

    /// <summary>
    /// The text to read, in version <paramref name="actualProfileVersion"/>. Throws
    /// <see cref="JsonReaderException"/> for a text that is not a JSON object and
    /// <see cref="InvalidDataException"/> for an unreadable version or a version-0 text that
    /// lacks an old member.
    /// </summary>
    public static string ValidateProfileData(string json, float actualProfileVersion)
    {
        var tree = ProfileJson.Parse(json);
        var version = ReadVersion(tree);
        if (version == actualProfileVersion)
        {
            return json;
        }

        var migrated = ModSave(tree, version);
        migrated[VersionKey] = actualProfileVersion;
        return ProfileJson.Write(migrated);
    }

    /// <summary>
    /// A new object with the members of <paramref name="sourceObject"/> under their current
    /// names; empty for any version but 0. Throws <see cref="InvalidDataException"/> with the
    /// old name followed by " -> null" when an old member is missing.
    /// </summary>
    public static JObject ModSave(JObject sourceObject, float version)
    {
        if (version != 0)
        {
            return [];
        }

        var missing = new List<string>();
        var target = CarryOver(sourceObject, missing);
        if (missing.Count > 0)
        {
            throw new InvalidDataException(missing[0] + " -> null");
        }

        return target;
    }

    /// <summary>
    /// The value of the first member named <paramref name="targetKey"/>, depth first in
    /// document order: a member's object value is searched before the next member. Arrays are
    /// not entered. Null when there is no such member (a member holding null gives a null token).
    /// </summary>
    public static JToken? TryGetJTokenByKey(string targetKey, JToken root)
    {
        if (root is not JObject obj)
        {
            return null;
        }

        foreach (var member in obj.Properties())
        {
            if (member.Name == targetKey)
            {
                return member.Value;
            }

            var nested = TryGetJTokenByKey(targetKey, member.Value);
            if (nested is not null)
            {
                return nested;
            }
        }

        return null;
    }

    /// <summary>The text's version: its "Version" read as a float, 0 when there is none.</summary>
    internal static float ReadVersion(JObject tree)
    {
        var token = TryGetJTokenByKey(VersionKey, tree);
        if (token is null)
        {
            return 0;
        }

        try
        {
            return (float)token;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            throw new InvalidDataException("\"Version\" is not a number", e);
        }
    }

    /// <summary>Carries over the old members that are present, whole; the names of those absent go to <paramref name="missing"/>.</summary>
    internal static JObject CarryOver(JObject source, List<string> missing)
    {
        var target = new JObject();
        foreach (var (old, current) in OldMembers)
        {
            var value = TryGetJTokenByKey(old, source);
            if (value is null)
            {
                missing.Add(old);
                continue;
            }

            target.Add(current, value.DeepClone());
        }

        return target;
    }
}
