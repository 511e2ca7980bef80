using Fernhollow;
using Platform.Device;
using Platform.UI;
using Quillmoor;

/// <summary>
/// Brings the app up on its first frame: the profile, the game flow, the screens, the diamond
/// counter and the HUD, then the start-up tasks that wait for the online services. When the last
/// task has finished it shows the game screen and starts the game.
/// </summary>
public sealed class Main : Component
{
    public const int TargetFrameRate = 60;
    public const string KeywordsExtraData = "keywords";

    private const string Tag = "[Main] ";

    // authored: the task runner on this object and the analytics component
    internal LoadingController? LoadingController;
    internal FirebaseWrapper? firebase;

    private PlayerProfile? profile;
    private FacebookManager? facebook;
    private AdManager? ads;
    private bool gameStarted;
    private ProgressChoice? choiceAwaitingTheGame;

    /// <summary>The start-up tasks; each task's id is its name.</summary>
    public enum LoadingTask
    {
        REMOTECONFIG,
        FACEBOOK,
        APPODEAL,
        PLAYFAB,
        FIREBASE,
    }

    /// <summary>The profile loaded at start-up.</summary>
    public PlayerProfile? Profile => profile;

    protected override void Start()
    {
        World.Clock.TargetFrameRate = TargetFrameRate;
        var game = GameController.In(World) ?? throw new InvalidOperationException("There is no game controller to start");
        game.Init(LoadProfile());
        ScreenManager.In(World)?.Init();
        DiamondController.In(World)?.Init();
        UIController.In(World)?.Init();

        facebook = FacebookManager.In(World);
        ads = AdManager.In(World);
        firebase ??= World.FindComponent<FirebaseWrapper>();
        if (facebook is not null)
        {
            facebook.FBInitializationEvent += OnFacebookInitialized;
            facebook.FBLoginEvent += OnFacebookLoggedIn;
        }

        if (ads is not null)
        {
            ads.AppodealInitializationEvent += OnAdsInitialized;
        }

        if (firebase is not null)
        {
            firebase.FirebaseInitializationEvent += OnFirebaseInitialized;
        }

        var runner = Runner;
        runner.AddTask(nameof(LoadingTask.REMOTECONFIG), StartRemoteConfig);
        runner.AddTask(nameof(LoadingTask.FACEBOOK), StartFacebook);
        runner.AddTask(nameof(LoadingTask.PLAYFAB), StartBackendAccount, () => runner.GetTask(nameof(LoadingTask.FACEBOOK))!.isComplete);
        runner.AddTask(nameof(LoadingTask.APPODEAL), StartAds);
        runner.AddTask(nameof(LoadingTask.FIREBASE), StartAnalytics);
        runner.AllTasksFinish += OnAllTasksFinish;

        // the first frame shows the loading screen as soon as the window is open, and only then
        // do the services start: the runner's first pass is in the next frame
        World.Scheduler.Delay(0f, () => runner.Enabled = true, this);

        // that frame has time to spare: the board's blocks are made in it, not in the game's start
        World.Post(() => World.FindComponent<Board>(includeInactive: true)?.StockSpareBlocks());
    }

    /// <summary>Loads the profile, unless it is loaded already (see <see cref="GameApp.LoadProfile"/>).</summary>
    internal PlayerProfile LoadProfile() =>
        profile ??= new PlayerProfile((GameController.In(World) ?? throw new InvalidOperationException("There is no game controller to load the profile for")).AppVersion);

    private LoadingController Runner =>
        LoadingController ??= GetComponent<LoadingController>() ?? throw new InvalidOperationException("The start-up object has no task runner");

    private void Finish(LoadingTask task) => LoadingController?.GetTask(task.ToString())?.Finish();

    private void StartRemoteConfig()
    {
        RemoteConfig.FetchCompleteEvent += OnFetchComplete;

        // a fetch that ended before this task started raised its event while nobody listened
        if (RemoteConfig.IsFetchCompleted)
        {
            OnFetchComplete();
        }
    }

    private void OnFetchComplete()
    {
        RemoteConfig.FetchCompleteEvent -= OnFetchComplete;
        Finish(LoadingTask.REMOTECONFIG);
    }

    private void StartFacebook()
    {
        if (facebook is null)
        {
            Log.Warning(Tag + "there is no social login; start-up goes on without it");
            Finish(LoadingTask.FACEBOOK);
            return;
        }

        facebook.Init();
    }

    private void OnFacebookInitialized(bool logged)
    {
        if (facebook is not null)
        {
            facebook.FBInitializationEvent -= OnFacebookInitialized;
        }

        // a login that exists is announced right after, and that finishes the task
        if (!logged)
        {
            Finish(LoadingTask.FACEBOOK);
        }
    }

    private void OnFacebookLoggedIn()
    {
        if (facebook is not null)
        {
            facebook.FBLoginEvent -= OnFacebookLoggedIn;
        }

        Finish(LoadingTask.FACEBOOK);
    }

    /// <summary>
    /// Starts the backend client with the stored account, or with a new guest account when there
    /// is none; start-up does not wait for the backend's answer.
    /// </summary>
    private void StartBackendAccount()
    {
        var pf = profile!;
        var record = pf.Current;
        var fbLogin = facebook?.Provider.IsLoggedIn ?? false;
        string userName;
        string password;
        bool registered;
        if (!string.IsNullOrEmpty(record.PFUsername) && pf.PFPassword is { Length: > 0 } stored)
        {
            userName = record.PFUsername;
            password = stored;
            registered = true;
        }
        else if (!string.IsNullOrEmpty(record.PFUsername) && World.FindComponent<OnlineServices>(includeInactive: true) is { Mode: OnlineMode.OFFLINE })
        {
            // nothing to log into this run: the name stays in the save for a start that is online
            // (the game's own server can then give it back its access), not given up for a new one
            Log.Warning(Tag + "the backend account " + record.PFUsername + " has no stored password; offline, it is kept as it is");
            Finish(LoadingTask.PLAYFAB);
            return;
        }
        else
        {
            var guest = GuestAccount.Draw(World.Random);
            var lost = record.PFUsername;
            var restored = false;
            if (GuestAccount.IsGuestName(lost) && World.FindComponent<OnlineServices>(includeInactive: true) is { Mode: OnlineMode.EMBEDDED } own)
            {
                // the password was lost with the protected storage; the game's own server keeps
                // the account beside it and gives it a new password, so the player stays who they were
                var kept = new GuestAccount(lost!, guest.Password);
                if (pf.KeepAccount(kept) && own.RestoreGuestAccess(kept.UserName, kept.Password))
                {
                    Log.Warning(Tag + "the backend account " + lost + " had lost its stored password; the game's own server gives it a new one");
                    guest = kept;
                    restored = true;
                }
            }

            if (!restored)
            {
                if (!string.IsNullOrEmpty(lost))
                {
                    // the password was lost with the protected storage: that account cannot be
                    // logged into any more, so a new guest takes its place
                    Log.Warning(Tag + "the backend account " + lost + " has no stored password; a new guest account is made");
                }

                if (!pf.KeepAccount(guest))
                {
                    // an account whose password is not kept would be lost again at the next start
                    Log.Warning(Tag + "the protected storage cannot keep a new account; the game plays on without the backend this run");
                    Finish(LoadingTask.PLAYFAB);
                    return;
                }

                if (!string.IsNullOrEmpty(lost))
                {
                    pf.ReplaceLostAccount(lost, guest.UserName);
                }
            }

            userName = guest.UserName;
            password = guest.Password;

            // a restored account is logged into (its new password is set just before), a new one made
            registered = restored;
        }

        if (PlayFabManager.In(World) is { } backend)
        {
            pf.Saved += backend.PlayerDataChanged;
            backend.ProgressChoiceNeeded = ShowProgressChoice;
            backend.Init(fbLogin, userName, password, registered);
        }
        else
        {
            Log.Warning(Tag + "there is no backend client; the account is kept for the next start");
        }

        if (registered)
        {
            // a stored account leaves only this start's launch count to write: it is written in
            // the next frame, not in the busy one that finishes the loading
            World.Post(pf.Save);
        }
        else
        {
            // a new account is written at once: its password is kept already
            pf.Save();
        }

        Finish(LoadingTask.PLAYFAB);
    }

    private void StartAds()
    {
        if (ads is null)
        {
            Log.Warning(Tag + "there is no ad manager; start-up goes on without ads");
            Finish(LoadingTask.APPODEAL);
            return;
        }

        ads.Init();
    }

    private void OnAdsInitialized()
    {
        ads?.AppodealInitializationEvent -= OnAdsInitialized;
        ads?.SetExtraData(KeywordsExtraData, RemoteConfig.GetCohortName());
        firebase?.InitMessaging();
        Finish(LoadingTask.APPODEAL);
    }

    private void StartAnalytics()
    {
        if (firebase is null)
        {
            Log.Warning(Tag + "there is no analytics component; start-up goes on without it");
            Finish(LoadingTask.FIREBASE);
            return;
        }

        firebase.Init();
    }

    private void OnFirebaseInitialized()
    {
        firebase?.FirebaseInitializationEvent -= OnFirebaseInitialized;
        Finish(LoadingTask.FIREBASE);
    }

    private void OnAllTasksFinish()
    {
        var runner = LoadingController;
        if (runner is not null)
        {
            runner.AllTasksFinish -= OnAllTasksFinish;
        }

        ScreenManager.In(World)?.Show(GameApp.MainScreenId);
        GameController.In(World)?.StartGame();
        gameStarted = true;
        if (runner is not null)
        {
            Element.DestroyComponent(runner);
            LoadingController = null;
        }

        if (choiceAwaitingTheGame is { } choice)
        {
            choiceAwaitingTheGame = null;

            // a choice made or dropped meanwhile is not asked again
            if (ReferenceEquals(PlayFabManager.In(World)?.PendingProgressChoice, choice))
            {
                ShowProgressChoice(choice);
            }
        }
    }

    /// <summary>
    /// Shows the choice between this machine's progress and the account's. The sign-in that asks
    /// for it may answer while start-up still runs, and the game's start then opens its own popup
    /// (the starting block, or the finished game) over anything open: so a choice asked for before
    /// the game has started waits for that start and is shown over its popup, never beneath it.
    /// </summary>
    private void ShowProgressChoice(ProgressChoice choice)
    {
        if (!gameStarted)
        {
            Log.Info(Tag + "the progress choice is shown once the game has started");
            choiceAwaitingTheGame = choice;
            return;
        }

        PopupManager.In(World)?.Show(PopupIds.ProgressChoice, [choice]);
    }
}
