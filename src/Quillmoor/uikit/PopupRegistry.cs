using Platform.Device;

namespace Fernhollow;

/// <summary>
/// The popup ids and their opening settings, read from "popups.json" in the content folder: a
/// "popups" list of entries with "popupId" and optional "animType" ("Fade" or "Zoom", default
/// "Zoom"), "animDuration" (seconds) and "canAndroidBackClosePopup". Popup layouts register
/// the popups they build, or the builders that make them on demand, through <c>Register</c>.
/// </summary>
public sealed class PopupRegistry
{
    public const string FileName = "popups.json";
    private const string Tag = "[PopupController] ";

    private readonly List<Entry> entries;

    private PopupRegistry(List<Entry> entries)
    {
        this.entries = entries;
    }

    public IReadOnlyList<Entry> Popups => entries;

    public static PopupRegistry Load() => Load(ContentFolder.Root);

    public static PopupRegistry Load(string contentFolder)
    {
        var entries = new List<Entry>();
        if (ContentJson.ReadObject(contentFolder, FileName, Tag) is not { } root)
        {
            return new PopupRegistry(entries);
        }

        foreach (var (index, o) in ContentJson.Entries(root, "popups", FileName, Tag))
        {
            var id = o is null ? null : ContentJson.String(o.Value, "popupId");
            var animType = o is null ? null : ContentJson.Enum<Popup.AnimType>(o.Value, "animType", Popup.AnimType.Zoom);
            var duration = o is null ? null : ContentJson.Number(o.Value, "animDuration", Popup.DefaultAnimDuration);
            var backCloses = o is null ? null : ContentJson.Bool(o.Value, "canAndroidBackClosePopup", false);
            if (string.IsNullOrEmpty(id) || animType is null || duration is null or < 0f || backCloses is null)
            {
                Log.Error($"{Tag}Popup {index} in '{FileName}' needs a \"popupId\" and valid animation settings; it is left out");
                continue;
            }

            if (entries.Exists(e => e.PopupId == id))
            {
                Log.Error($"{Tag}Popup {index} in '{FileName}' repeats the id \"{id}\"; the first one is kept");
                continue;
            }

            entries.Add(new Entry(id, animType.Value, duration.Value, backCloses.Value));
        }

        return new PopupRegistry(entries);
    }

    /// <summary>
    /// Gives the popup the settings registered for the id and adds it to the manager's registry;
    /// an id that is not registered here is logged and the popup is not added.
    /// </summary>
    public bool Register(PopupManager manager, string popupId, Popup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (Admit(manager, popupId) is not { } entry)
        {
            return false;
        }

        Configure(popup, entry);
        manager.popupInfos.Add(new PopupManager.PopupInfo { popupId = popupId, popup = popup });
        return true;
    }

    /// <summary>
    /// Adds the id to the manager's registry with a builder instead of a popup: the popup is built
    /// the first time the manager is asked for it, closed, under the manager's element and with
    /// the id's settings, just as an eagerly built one. The id is checked now, as for a popup.
    /// </summary>
    public bool Register(PopupManager manager, string popupId, Func<Popup> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (Admit(manager, popupId) is not { } entry)
        {
            return false;
        }

        manager.popupInfos.Add(new PopupManager.PopupInfo
        {
            popupId = popupId,
            build = () =>
            {
                var popup = build();
                popup.Element.SetActive(false);
                popup.Element.SetParent(manager.Element);
                Configure(popup, entry);
                return popup;
            },
        });
        return true;
    }

    private Entry? Admit(PopupManager manager, string popupId)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var entry = entries.Find(e => e.PopupId == popupId);
        if (entry is null)
        {
            Log.Error($"{Tag}Popup id {popupId} is not in '{FileName}'");
            return null;
        }

        if (manager.popupInfos.Exists(i => i.popupId == popupId))
        {
            Log.Error($"{Tag}Popup id {popupId} is registered twice; the first popup is kept");
            return null;
        }

        return entry;
    }

    private static void Configure(Popup popup, Entry entry)
    {
        popup.animType = entry.AnimType;
        popup.animDuration = entry.AnimDuration;
        popup.canAndroidBackClosePopup = entry.CanAndroidBackClosePopup;
    }

    /// <summary>One registered popup id and how its popup opens.</summary>
    public sealed record Entry(string PopupId, Popup.AnimType AnimType, float AnimDuration, bool CanAndroidBackClosePopup);
}
