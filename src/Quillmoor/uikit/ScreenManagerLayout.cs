using Platform.UI;

namespace Fernhollow;

/// <summary>
/// Builds the screen manager with one empty, full-size screen per registered screen, named by
/// its id, in registry order (later screens draw over earlier ones). The screens' contents are
/// added by their own layouts before the manager is attached and initialised.
/// </summary>
public static class ScreenManagerLayout
{
    public static ScreenManager Build() => Build(ScreenRegistry.Load());

    /// <summary>The manager's element, detached and stretched over its parent once attached.</summary>
    public static ScreenManager Build(ScreenRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var element = new Element("ScreenManager").Stretch();
        var manager = element.AddComponent<ScreenManager>();
        manager.homeScreenId = registry.HomeScreenId;
        foreach (var entry in registry.Screens)
        {
            var screenElement = element.AddChild(entry.Id).Stretch();
            var screen = screenElement.AddComponent<Screen>();
            screen.id = entry.Id;
            screen.showTransition = entry.ShowTransition;
            screen.hideTransition = entry.HideTransition;
            manager.screens.Add(screen);
        }

        return manager;
    }
}
