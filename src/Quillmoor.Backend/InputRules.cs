using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillmoor.Backend;

/// <summary>What the backend accepts from outside; each check throws <see cref="BackendErrorCode.InvalidParams"/> saying what is wrong.</summary>
internal static class InputRules
{
    public const int MinDisplayName = Limits.MinDisplayName;
    public const int MaxDisplayName = Limits.MaxDisplayName;
    public const int MaxJsonLength = Limits.MaxJsonLength;
    public const int MaxObjectsPerCall = Limits.MaxObjectsPerCall;

    public static string Username(string? username)
    {
        if (username is null || username.Length is < Limits.MinUsername or > Limits.MaxUsername || !username.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
        {
            throw BackendException.InvalidParams($"The user name must be {Limits.MinUsername} to {Limits.MaxUsername} letters, digits, '_', '-' or '.'.");
        }

        return username;
    }

    public static string Password(string? password)
    {
        if (password is null || password.Length is < Limits.MinPassword or > Limits.MaxPassword)
        {
            throw BackendException.InvalidParams($"The password must be {Limits.MinPassword} to {Limits.MaxPassword} characters.");
        }

        return password;
    }

    public static string Email(string? email)
    {
        var at = email?.IndexOf('@', StringComparison.Ordinal) ?? -1;
        if (email is null || email.Length > Limits.MaxEmail || at <= 0 || at != email.LastIndexOf('@') || at == email.Length - 1
            || !email.AsSpan(at + 1).Contains('.') || email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            throw BackendException.InvalidParams("The e-mail address is not valid.");
        }

        return email;
    }

    /// <summary>
    /// The name trimmed and composed (NFC): 3 to 25 characters (Unicode scalar values), none of
    /// them control characters, nor characters that show nothing or turn the text's direction
    /// (zero-width spaces and joiners, byte-order marks, direction marks, overrides and isolates),
    /// nor private or unassigned ones, so what a name shows is all there is to it.
    /// </summary>
    public static string DisplayName(string? name, string what = "display name")
    {
        var trimmed = name?.Trim() ?? string.Empty;
        if (HasLoneSurrogate(trimmed))
        {
            throw BackendException.InvalidParams($"The {what} is not valid text.");
        }

        trimmed = trimmed.Normalize(NormalizationForm.FormC);
        var length = 0;
        foreach (var rune in trimmed.EnumerateRunes())
        {
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                    throw BackendException.InvalidParams($"The {what} must not contain control characters.");
                case UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                    or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned:
                    throw BackendException.InvalidParams($"The {what} must not contain invisible or direction-changing characters (U+{rune.Value:X4}).");
                default:
                    if (IsBlankLetter(rune.Value))
                    {
                        throw BackendException.InvalidParams($"The {what} must not contain invisible or direction-changing characters (U+{rune.Value:X4}).");
                    }

                    break;
            }

            length++;
        }

        if (length is < MinDisplayName or > MaxDisplayName)
        {
            throw BackendException.InvalidParams($"The {what} must be {MinDisplayName} to {MaxDisplayName} characters long.");
        }

        return trimmed;
    }

    /// <summary>The form two names share when they differ only in case: what must be unique.</summary>
    public static string NameKey(string name) => name.ToUpperInvariant().ToLowerInvariant();

    public static string Statistic(string? name) =>
        StatisticNames.IsKnown(name) ? name! : throw BackendException.InvalidParams($"Unknown statistic; the known ones are: {string.Join(", ", StatisticNames.All)}.");

    /// <summary>
    /// A value out of range is refused, not clamped; 0 and the maximum themselves are accepted.
    /// </summary>
    public static int StatisticValue(int value) =>
        value is >= 0 and <= StatisticNames.MaxValue ? value : throw BackendException.InvalidParams($"A statistic value must be 0 to {StatisticNames.MaxValue}.");

    /// <summary>Names of events and objects: 1 to 64 letters, digits and '_', '-', '.'.</summary>
    public static string Name(string? name, string what)
    {
        if (name is null || name.Length is < 1 or > Limits.MaxName || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
        {
            throw BackendException.InvalidParams($"The {what} must be 1 to {Limits.MaxName} letters, digits, '_', '-' or '.'.");
        }

        return name;
    }

    /// <summary>JSON text up to 64 KiB; with <paramref name="objectOnly"/> it must be one object.</summary>
    public static string Json(string? text, string what, bool objectOnly)
    {
        if (text is null || text.Length > MaxJsonLength)
        {
            throw BackendException.InvalidParams($"The {what} must be JSON text of at most {MaxJsonLength} characters.");
        }

        try
        {
            // Parsed just to prove the text valid; the document is dropped and the caller's text
            // returned with its spacing intact. The exception thrown below for a non-object is no
            // JsonException, so the catch leaves its message alone.
            using var document = JsonDocument.Parse(text);
            if (objectOnly && document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw BackendException.InvalidParams($"The {what} must be a JSON object.");
            }
        }
        catch (JsonException)
        {
            throw BackendException.InvalidParams($"The {what} is not valid JSON.");
        }

        return text;
    }

    /// <summary>Letters and symbols that draw nothing: the Hangul fillers and the blank Braille pattern.</summary>
    private static bool IsBlankLetter(int value) => value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800;

    /// <summary>
    /// Tells whether a surrogate stands without its partner. A high one followed by a low one is a
    /// pair and both are passed over; a high one at the end of the text, or a low one with no high
    /// before it, gives true.
    /// </summary>
    private static bool HasLoneSurrogate(string text)
    {
        for (var k = 0; k < text.Length; k++)
        {
            if (char.IsHighSurrogate(text[k]) && k + 1 < text.Length && char.IsLowSurrogate(text[k + 1]))
            {
                // Skips the low half, which the next round would otherwise take for a lone
                // surrogate.
                k++;
            }
            else if (char.IsSurrogate(text[k]))
            {
                return true;
            }
        }

        return false;
    }
}
