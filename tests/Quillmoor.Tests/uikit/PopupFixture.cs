using Fernhollow;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.UIKit;

/// <summary>A popup manager on the headless host with closed popups registered by id, each with a panel to zoom.</summary>
internal sealed class PopupFixture
{
    public PopupFixture(HeadlessHost host, params string[] ids)
    {
        var root = new Element("PopupManager").Stretch();
        Manager = root.AddComponent<PopupManager>();
        foreach (var id in ids)
        {
            var element = root.AddChild(id).Stretch();
            var popup = element.AddComponent<CountingPopup>();
            popup.rect = element.AddChild("panel");
            popup.animDuration = 0.3f;
            element.SetActive(false);
            Manager.popupInfos.Add(new PopupManager.PopupInfo { popupId = id, popup = popup });
            Popups[id] = popup;
        }

        root.SetParent(host.Root);
    }

    public PopupManager Manager { get; }

    public Dictionary<string, CountingPopup> Popups { get; } = [];

    public CountingPopup this[string id] => Popups[id];

    /// <summary>The ids of the popups whose elements are active.</summary>
    public string[] Active => [.. Popups.Where(p => p.Value.Element.ActiveSelf).Select(p => p.Key)];
}
