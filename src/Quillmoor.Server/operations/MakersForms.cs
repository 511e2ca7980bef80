using System.Globalization;
using System.Security.Claims;
using System.Text.Json;
using Microsoft.AspNetCore.Authorization;
using Quillmoor.Backend;

namespace Quillmoor.Server.Operations;

/// <summary>What the makers' pages share: the editor check, the values as a form shows them, and UTC times as forms take them.</summary>
public static class MakersForms
{
    /// <summary>The format of a <c>datetime-local</c> input, read and written as UTC.</summary>
    public const string LocalTime = "yyyy-MM-ddTHH:mm";

    public static async Task<bool> IsEditorAsync(IAuthorizationService authorization, ClaimsPrincipal user) =>
        (await authorization.AuthorizeAsync(user, ConsoleApp.EditorPolicy).ConfigureAwait(false)).Succeeded;

    /// <summary>A value as its key's field shows it: a number or truth value as written, a text as it is.</summary>
    public static string Text(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();

    public static string Time(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    public static string Input(DateTimeOffset time) => time.UtcDateTime.ToString(LocalTime, CultureInfo.InvariantCulture);

    public static bool TryReadInput(string? text, out DateTimeOffset time)
    {
        if (DateTime.TryParseExact(text, [LocalTime, LocalTime + ":ss"], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed))
        {
            time = new DateTimeOffset(parsed, TimeSpan.Zero);
            return true;
        }

        time = default;
        return false;
    }
}
