using Platform.Device;
using Platform.Hosting;
using Platform.Storage;

/// <summary>
/// The player's profile: the record kept in "save.json" in the data folder, and the backend
/// password kept beside it in protected storage (never in the file). Created once at start-up;
/// every change of persistent state is followed by <see cref="Save"/>.
/// </summary>
public sealed partial class PlayerProfile
{
    /// <summary>Current format version of the record.</summary>
    public const float VERSION = 2.0f;

    internal const string FileName = "save.json";

    private readonly AccountCredentials credentials;
    private readonly TimeProvider clock;
    private readonly string deviceId;
    private readonly string appVersion;
    private Data currentProfile;
    private string? password;

    // what save.json is known to hold: the text last read from it whole or written to it, and
    // the file's stamp just after; saving that text again onto the untouched file writes nothing
    private string? keptText;
    private (long Length, DateTime WrittenUtc)? keptStamp;

    /// <summary>Loads "save.json", or makes and saves a new record when there is none.</summary>
    /// <param name="appVersion">The build's version, kept in a new record.</param>
    /// <param name="clock">The clock of a new record's date; the system's by default.</param>
    /// <param name="deviceId">The device of a new record; the running world's by default.</param>
    public PlayerProfile(string appVersion, TimeProvider? clock = null, string? deviceId = null)
    {
        var world = World.Current;
        this.clock = clock ?? TimeProvider.System;
        credentials = new AccountCredentials(world.Credentials, this.clock);
        this.deviceId = deviceId ?? world.Device.DeviceId;
        this.appVersion = appVersion;
        string? salvagedName = null;
        if (Persistence.HasFile(FileName))
        {
            currentProfile = Load(out salvagedName);
        }
        else
        {
            currentProfile = NewRecord();
            MadeThisRun = true;
            Save();
        }

        TakeUpAccount(salvagedName);
        password = credentials.PasswordOf(currentProfile.PFUsername);
        if (password is not null && currentProfile.PFUsername is { } name)
        {
            credentials.Name(name, password);
        }
    }

    /// <summary>The record.</summary>
    public Data Current => currentProfile;

    /// <summary>Whether this run made the record, there being no "save.json" before.</summary>
    public bool MadeThisRun { get; }

    /// <summary>
    /// The backend password of the record's account, kept in protected storage under
    /// "PFPassword" (and under the account's own name); null when there is none. Setting it
    /// stores it at once. Never log or show it.
    /// </summary>
    public string? PFPassword
    {
        get => password;
        set
        {
            password = value;
            if (value is null)
            {
                credentials.Forget(currentProfile.PFUsername);
            }
            else if (!credentials.Keep(currentProfile.PFUsername, value))
            {
                // kept for this run; it never falls back to the plain save file
                Log.Error("[PlayerProfile] the backend password could not be kept in protected storage");
            }
        }
    }

    /// <summary>
    /// Makes the account the record's, once its password is safe in protected storage; false
    /// (and nothing changed) when the storage cannot keep it, so no account is made that the
    /// next start could not log into.
    /// </summary>
    public bool KeepAccount(GuestAccount account)
    {
        if (!credentials.Keep(account.UserName, account.Password))
        {
            return false;
        }

        currentProfile.PFUsername = account.UserName;
        password = account.Password;
        return true;
    }

    /// <summary>
    /// Whether the last write of "save.json" failed, so the player's progress is not being
    /// kept until a write succeeds again.
    /// </summary>
    public bool IsSaveFailing { get; private set; }

    /// <summary>
    /// Whether the protected storage could not be read or written when it was last used, so the
    /// account's password may not be kept: told to the player like a save that fails.
    /// </summary>
    public bool IsCredentialStoreFailing => credentials.IsFailing;

    /// <summary>
    /// The account this start had to give up, its password lost with nothing to bring it back,
    /// and the one that took its place; null when the player's account is the one it was.
    /// </summary>
    public (string Lost, string Replacement)? LostAccount { get; private set; }

    /// <summary>Records that <paramref name="lost"/> could not be logged into again and <paramref name="replacement"/> took its place.</summary>
    public void ReplaceLostAccount(string lost, string replacement) => LostAccount = (lost, replacement);

    /// <summary>Writes the whole record to "save.json".</summary>
    public void Save()
    {
        Write(GetJson());
        Saved?.Invoke();
    }

    /// <summary>Raised after every save: the backend's copy of the progress follows a while later.</summary>
    public event Action? Saved;

    /// <summary>The record as indented JSON text, as in the file; it never holds the password.</summary>
    public string GetJson() => ProfileJson.Write(currentProfile);

    private Data NewRecord() => new()
    {
        FirstLaunchDate = clock.GetUtcNow().UtcDateTime,
        DeviceUUID = deviceId,
        Diamonds = RemoteConfig.GetInitialDiamondsAmount(),
        AppVersion = appVersion,
    };

    private Data Load(out string? salvagedName)
    {
        var text = Persistence.Load(FileName);
        var result = ProfileReader.Read(text, VERSION, NewRecord);
        salvagedName = null;
        var mustSave = false;
        if (result.Problem is not null)
        {
            KeepBrokenFile(result);
            salvagedName = UserNameSalvage.From(text, result.Original);
            mustSave = true;
        }

        currentProfile = result.Record;
        if (result.Password is not null)
        {
            // an older build kept the password in the file; it moves to protected storage
            PFPassword = result.Password;
            mustSave = true;
        }

        if (mustSave)
        {
            Write(ProfileJson.Write(result.Record));
        }
        else
        {
            Kept(text);
        }

        if (result.Problem is null)
        {
            Log.Info("Successfully loaded profile: " + result.Record.DeviceUUID);
        }

        return result.Record;
    }

    /// <summary>
    /// Writes the text to "save.json", unless the file is known to hold it already: the same
    /// text read or written last, with the file untouched since (a save of an unchanged record
    /// would only wait for the disk again, several times over at each start).
    /// </summary>
    private void Write(string text)
    {
        if (text == keptText && keptStamp is { } stamp && Persistence.Stamp(FileName) == stamp)
        {
            IsSaveFailing = false;
            return;
        }

        IsSaveFailing = !Persistence.Save(text, FileName);
        Kept(IsSaveFailing ? null : text);
    }

    private void Kept(string? text)
    {
        keptText = text;
        keptStamp = text is null ? null : Persistence.Stamp(FileName);
    }

    /// <summary>
    /// A record without an account name (a save that was broken, lost or never written) takes
    /// up the account named in the broken file or kept with the stored password, so the player
    /// keeps their account, its leaderboard row and its best score.
    /// </summary>
    private void TakeUpAccount(string? salvagedName)
    {
        if (currentProfile.PFUsername is not null || (salvagedName ?? credentials.CurrentUserName) is not { } name)
        {
            return;
        }

        currentProfile.PFUsername = name;
        Log.Warning("[PlayerProfile] the record had no backend account; it takes up the account " + name + " again");
        Save();
    }

    private void KeepBrokenFile(ProfileReadResult result)
    {
        var files = World.Current.Files;
        var kept = BrokenSaveKeeper.Keep(files, FileName, result.Original, clock.GetUtcNow(), out var error);
        var keeping = kept is null ? $"no copy of it could be kept ({error})" : "kept it as " + kept;
        var outcome = result.KeptReadableMembers ? "kept the members that could be read" : "started from a new record";
        Log.Error($"[PlayerProfile] {FileName} {result.Problem}; {keeping} and {outcome}");
    }
}
