using Fernhollow;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.UIKit;

/// <summary>A screen manager on the headless host with plain screens that switch without animation, home first.</summary>
internal sealed class ScreenFixture
{
    public ScreenFixture(HeadlessHost host, params string[] ids)
    {
        var root = new Element("ScreenManager").Stretch();
        Manager = root.AddComponent<ScreenManager>();
        Manager.homeScreenId = ids[0];
        foreach (var id in ids)
        {
            var screen = root.AddChild(id).Stretch().AddComponent<Screen>();
            screen.id = id;
            Manager.screens.Add(screen);
        }

        root.SetParent(host.Root);
        Manager.OnSwitchingScreens.Add((from, to) => Events.Add($"switch {from}->{to}"));
        Manager.OnShowingScreen.Add(id => Events.Add($"show {id}"));
        Manager.Init();
    }

    public ScreenManager Manager { get; }

    public List<string> Events { get; } = [];

    public Screen this[string id] => Manager.screens.Single(s => s.Id == id);

    /// <summary>The ids of the screens that can be seen, in registry order.</summary>
    public string[] Visible => [.. Manager.screens.Where(s => s.CG.Alpha > 0f).Select(s => s.Id)];
}
