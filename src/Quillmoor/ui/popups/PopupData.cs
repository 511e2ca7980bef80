using System.Globalization;
using Platform.Device;

namespace Quillmoor;

/// <summary>
/// Reads the positions of a popup's data array. A value that is missing or of the wrong kind is
/// logged as an error and read as the kind's default, so a bad caller never stops the popup.
/// </summary>
internal static class PopupData
{
    private const string Tag = "[PopupController] ";

    public static int Int(object[] data, int index, string popupId) => data.ElementAtOrDefault(index) switch
    {
        int i => i,
        long l and >= int.MinValue and <= int.MaxValue => (int)l,
        var other => Wrong<int>(other, index, popupId, "a whole number"),
    };

    public static double Number(object[] data, int index, string popupId) => data.ElementAtOrDefault(index) switch
    {
        double d => d,
        float f => f,
        int i => i,
        long l => l,
        var other => Wrong<double>(other, index, popupId, "a number"),
    };

    public static bool Bool(object[] data, int index, string popupId) => data.ElementAtOrDefault(index) switch
    {
        bool b => b,
        var other => Wrong<bool>(other, index, popupId, "true or false"),
    };

    public static string Text(object[] data, int index, string popupId) => data.ElementAtOrDefault(index) switch
    {
        string s => s,
        var other => Wrong<string?>(other, index, popupId, "a text") ?? string.Empty,
    };

    public static BlockStyle? Style(object[] data, int index, string popupId) => data.ElementAtOrDefault(index) switch
    {
        BlockStyle style => style,
        var other => Wrong<BlockStyle?>(other, index, popupId, "a block style"),
    };

    private static T Wrong<T>(object? value, int index, string popupId, string expected)
    {
        var found = value is null ? "nothing" : string.Create(CultureInfo.InvariantCulture, $"{value} ({value.GetType().Name})");
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"{Tag}Popup {popupId} expects {expected} at position {index} of its data, not {found}"));
        return default!;
    }
}
