using System.Globalization;
using Platform.Device;

namespace Fernhollow;

/// <summary>
/// Opens popups by id on a stack of which only the top one is active; closing the top one
/// brings back the one beneath it as it was, without its opening animation.
/// </summary>
public sealed class PopupManager : SingletonComponent<PopupManager>
{
    internal List<PopupInfo> popupInfos = [];

    private readonly List<Popup> activePopups = [];

    public void Show(string id) => Show(id, null, null);

    public void Show(string id, object[]? inData) => Show(id, inData, null);

    /// <summary>Opens the popup registered under the id over the open ones; an unknown id is logged and changes nothing.</summary>
    public void Show(string id, object[]? inData, PopupClosed? popupClosed)
    {
        var popup = GetPopupById(id);
        if (popup is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[PopupController] Popup with id {0} does not exist", id));
            return;
        }

        for (var i = activePopups.Count - 1; i >= 0; i--)
        {
            activePopups[i].Element.SetActive(false);
        }

        activePopups.Add(popup);
        popup.Show(inData, popupClosed);
    }

    /// <summary>Closes the top popup as cancelled; false when none is open.</summary>
    public bool CloseAllActivePopup()
    {
        if (activePopups.Count == 0)
        {
            return false;
        }

        activePopups[^1].Hide(true);
        return true;
    }

    /// <summary>Closes the popup registered under the id as cancelled, open or not; false when the id is not registered.</summary>
    public bool CloseActivePopupById(string id)
    {
        var popup = GetPopupById(id);
        if (popup is null)
        {
            return false;
        }

        popup.Hide(true);
        return true;
    }

    public int GetActivePopupsCount() => activePopups.Count;

    /// <summary>The popup on top of the stack, the one shown, or null when none is open.</summary>
    public Popup? TopPopup => activePopups.Count > 0 ? activePopups[^1] : null;

    /// <summary>The popup registered under the id, or null; a popup registered to be built on demand is built now.</summary>
    public Popup? GetPopupById(string id)
    {
        foreach (var info in popupInfos)
        {
            if (info.popupId == id)
            {
                return info.Popup();
            }
        }

        return null;
    }

    /// <summary>The popup registered under the id when it has been built, or null; nothing is built.</summary>
    public Popup? GetBuiltPopupById(string id)
    {
        foreach (var info in popupInfos)
        {
            if (info.popupId == id)
            {
                return info.popup;
            }
        }

        return null;
    }

    /// <summary>
    /// Takes a closed popup off the stack. Only when it was the top does the one beneath become
    /// active again, so a covered popup closed by id never uncovers another beneath the top.
    /// </summary>
    internal void OnPopupHiding(Popup popup)
    {
        for (var i = activePopups.Count - 1; i >= 0; i--)
        {
            if (activePopups[i] != popup)
            {
                continue;
            }

            var wasTop = i == activePopups.Count - 1;
            activePopups.RemoveAt(i);
            if (wasTop && i > 0)
            {
                activePopups[i - 1].Element.SetActive(true);
            }

            return;
        }
    }

    /// <summary>
    /// One registry entry: a popup and the id it opens by. The popup may be left to a builder,
    /// which makes it the first time anyone asks for it, so what the start does not show costs
    /// nothing until it is needed.
    /// </summary>
    public sealed class PopupInfo
    {
        internal string popupId = string.Empty;
        internal Popup? popup;
        internal Func<Popup>? build;

        internal Popup? Popup()
        {
            if (popup is null && build is { } make)
            {
                build = null;
                popup = make();
            }

            return popup;
        }
    }
}
