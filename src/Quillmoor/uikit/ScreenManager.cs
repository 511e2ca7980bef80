using Platform.Device;

namespace Fernhollow;

/// <summary>
/// Switches between full-size screens by id, keeps a back stack of the screens that were left,
/// and tells listeners about every switch. Popups are independent of screens.
/// </summary>
public sealed class ScreenManager : SingletonComponent<ScreenManager>
{
    internal string homeScreenId = string.Empty;
    internal List<Screen> screens = [];

    private readonly List<string> backStack = [];
    private Screen? currentScreen;

    public string HomeScreenId => homeScreenId;

    /// <summary>The current screen's id; empty while there is none.</summary>
    public string CurrentScreenId => currentScreen?.Id ?? string.Empty;

    /// <summary>Whether a screen is still coming in or going out, so that more than one shows.</summary>
    public bool IsInTransition => screens.Exists(static s => s.IsInTransition);

    /// <summary>The ids of the screens that were left, the last one on top.</summary>
    public IReadOnlyList<string> BackStack => backStack;

    /// <summary>Raised with (from, to) after the old screen is hidden and before the new one is shown.</summary>
    public List<Action<string, string>> OnSwitchingScreens { get; } = [];

    /// <summary>Raised with the new screen's id once it is shown and current.</summary>
    public List<Action<string>> OnShowingScreen { get; } = [];

    /// <summary>Hides every screen at once and shows the home screen without a transition.</summary>
    public void Init()
    {
        backStack.Clear();
        foreach (var screen in screens)
        {
            screen.Initialize();
            screen.Element.SetActive(true);
            screen.Hide(false, true);
        }

        Show(homeScreenId, false, true);
    }

    /// <summary>Switches to the screen unless it is already current.</summary>
    public void Show(string screenId)
    {
        if (CurrentScreenId != screenId)
        {
            Show(screenId, false, false);
        }
    }

    /// <summary>
    /// Hides the current screen (pushing its id unless going back), then shows the new one. An
    /// unknown id is logged and changes nothing.
    /// </summary>
    public void Show(string screenId, bool back, bool immediate)
    {
        var screen = GetScreenById(screenId);
        if (screen is null)
        {
            Log.Error("[ScreenController] Could not find screen with the given screenId: " + screenId);
            return;
        }

        if (currentScreen is not null)
        {
            var fromId = currentScreen.Id;
            currentScreen.Hide(back, immediate);
            if (!back)
            {
                backStack.Add(fromId);
            }

            foreach (var listener in OnSwitchingScreens.ToArray())
            {
                listener(fromId, screenId);
            }
        }

        screen.Show(back, immediate);
        currentScreen = screen;
        foreach (var listener in OnShowingScreen.ToArray())
        {
            listener(screenId);
        }
    }

    /// <summary>Goes back to the screen on top of the back stack.</summary>
    public void Back()
    {
        if (backStack.Count == 0)
        {
            Log.Warning("[ScreenController] There is no screen on the back stack to go back to.");
            return;
        }

        var id = backStack[^1];
        backStack.RemoveAt(backStack.Count - 1);
        Show(id, true, false);
    }

    /// <summary>Unwinds the back stack down to the screen and goes back to it; home when it is not on the stack.</summary>
    public void BackTo(string screenId)
    {
        while (backStack.Count > 0)
        {
            if (backStack[^1] == screenId)
            {
                Back();
                return;
            }

            backStack.RemoveAt(backStack.Count - 1);
        }

        Home();
    }

    /// <summary>Goes back to the home screen and forgets the back stack, unless home is already current.</summary>
    public void Home()
    {
        if (CurrentScreenId == homeScreenId)
        {
            return;
        }

        Show(homeScreenId, true, false);
        ClearBackStack();
    }

    public void ClearBackStack() => backStack.Clear();

    /// <summary>The first registered screen with the id; an unknown id is logged.</summary>
    public Screen? GetScreenById(string id)
    {
        foreach (var screen in screens)
        {
            if (screen.Id == id)
            {
                return screen;
            }
        }

        Log.Error("[ScreenTransitionController] No Screen exists with the id " + id);
        return null;
    }
}
