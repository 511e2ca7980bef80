using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>
/// Finds the backend account name in a save text that could not be taken whole, so a broken
/// file does not cost the player their account: from the parsed tree when there is one, else
/// from the text of the member itself.
/// </summary>
internal static partial class UserNameSalvage
{
    private static readonly string[] Members = ["PFUsername", "username"];

    internal static string? From(string text, JObject? original)
    {
        foreach (var member in Members)
        {
            if (original is not null)
            {
                if (PlayerProfileValidator.TryGetJTokenByKey(member, original) is JValue { Type: JTokenType.String } value
                    && IsName((string)value!))
                {
                    return (string)value!;
                }

                continue;
            }

            foreach (Match match in MemberText().Matches(text))
            {
                if (match.Groups["name"].Value == member && Unquote(match.Groups["value"].Value) is { } name && IsName(name))
                {
                    return name;
                }
            }
        }

        return null;
    }

    private static bool IsName(string name) => name.Length is > 0 and <= 100 && !name.Any(char.IsControl);

    private static string? Unquote(string quoted)
    {
        try
        {
            return JsonConvert.DeserializeObject<string>(quoted);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    [GeneratedRegex("""
        "(?<name>PFUsername|username)"\s*:\s*(?<value>"(?:[^"\\\r\n]|\\.){1,200}")
        """, RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 1000)]
    private static partial Regex MemberText();
}
