/*
 * Turns the content folder's screen list into entries from which ScreenManagerLayout builds one
 * Screen each, in the order kept here. Load walks the list once and has ReadTransition read both
 * directions of a screen; a null from either drops that screen alone. Problems in an entry are
 * logged, and the walk goes on with the next one.
 */
using System.Text.Json;
using Platform.Device;
using Platform.Tweening;

namespace Fernhollow;

/// <summary>
/// The registered screens, read from "screens.json" in the content folder: "homeScreenId" and a
/// "screens" list of entries with "id" and optional "showTransition" and "hideTransition", each
/// with "animate" (default false), "animationType" ("Fade" or "Swipe"), "animationDuration"
/// (seconds) and "animationCurve" (an ease name). A broken entry is logged and left out.
/// </summary>
public sealed class ScreenRegistry
{
    public const string FileName = "screens.json";
    private const string Tag = "[ScreenController] ";

    private ScreenRegistry(string homeScreenId, List<Entry> screens)
    {
        HomeScreenId = homeScreenId;
        Screens = screens;
    }

    public string HomeScreenId { get; }

    public IReadOnlyList<Entry> Screens { get; }

    public static ScreenRegistry Load() => Load(ContentFolder.Root);

    public static ScreenRegistry Load(string contentFolder)
    {
        var screens = new List<Entry>();
        if (ContentJson.ReadObject(contentFolder, FileName, Tag) is not { } root)
        {
            // Without a readable root the caller still gets a registry, with no screens and an
            // empty home id, rather than null.
            return new ScreenRegistry(string.Empty, screens);
        }

        var home = ContentJson.String(root, "homeScreenId");
        if (string.IsNullOrEmpty(home))
        {
            // A missing home id is only logged; the screens still load and the registry carries an
            // empty id.
            Log.Error($"{Tag}'{FileName}' has no \"homeScreenId\"");
        }

        foreach (var (index, o) in ContentJson.Entries(root, "screens", FileName, Tag))
        {
            // A null entry gives a null id and is turned away just below, which is what lets o! be
            // used further down.
            var id = o is null ? null : ContentJson.String(o.Value, "id");
            if (string.IsNullOrEmpty(id))
            {
                Log.Error($"{Tag}Screen {index} in '{FileName}' has no \"id\"; it is left out");
                continue;
            }

            // Only kept entries are compared, so if the first "shop" was dropped for a bad
            // transition, a second "shop" is accepted.
            if (screens.Exists(s => s.Id == id))
            {
                Log.Error($"{Tag}Screen {index} in '{FileName}' repeats the id \"{id}\"; the first one is kept");
                continue;
            }

            // Both directions are read before either is tested, so one load logs the faults of
            // both.
            var show = ReadTransition(o!.Value, "showTransition", id);
            var hide = ReadTransition(o.Value, "hideTransition", id);
            if (show is not null && hide is not null)
            {
                screens.Add(new Entry(id, show, hide));
            }
        }

        return new ScreenRegistry(home ?? string.Empty, screens);
    }

    private static Screen.TransitionInfo? ReadTransition(JsonElement screen, string field, string id)
    {
        // Made anew for each call because the layout hands this object itself to the Screen. Its
        // field initialisers also serve as the defaults below.
        var info = new Screen.TransitionInfo();
        if (!screen.TryGetProperty(field, out var o))
        {
            return info;
        }

        // A value that is not an object leaves all four settings null and so ends in the same
        // error branch.
        var isObject = o.ValueKind == JsonValueKind.Object;
        var animate = isObject ? ContentJson.Bool(o, "animate", info.animate) : null;
        var type = isObject ? ContentJson.Enum<Screen.TransitionInfo.Type>(o, "animationType", info.animationType) : null;
        var duration = isObject ? ContentJson.Number(o, "animationDuration", info.animationDuration) : null;
        var curve = isObject ? ContentJson.Enum<Ease>(o, "animationCurve", info.animationCurve) : null;
        // A duration of 0 passes and -0.5 does not; Screen plays an animation only above 0, so 0
        // switches at once.
        if (animate is null || type is null || duration is null or < 0f || curve is null)
        {
            Log.Error($"{Tag}The {field} of screen \"{id}\" in '{FileName}' is not a valid transition; the screen is left out");
            return null;
        }

        info.animate = animate.Value;
        info.animationType = type.Value;
        info.animationDuration = duration.Value;
        info.animationCurve = curve.Value;
        return info;
    }

    /// <summary>One registered screen: its id and its two transitions.</summary>
    public sealed record Entry(string Id, Screen.TransitionInfo ShowTransition, Screen.TransitionInfo HideTransition);
}
