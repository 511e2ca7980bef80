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
    private const string PasswordEntry = "PFPassword";

    private readonly ICredentialStore credentials;
    private readonly TimeProvider clock;
    private readonly string deviceId;
    private readonly string appVersion;
    private readonly Data currentProfile;
    private string? password;

    /// <summary>Loads "save.json", or makes and saves a new record when there is none.</summary>
    /// <param name="appVersion">The build's version, kept in a new record.</param>
    /// <param name="clock">The clock of a new record's date; the system's by default.</param>
    /// <param name="deviceId">The device of a new record; the running world's by default.</param>
    public PlayerProfile(string appVersion, TimeProvider? clock = null, string? deviceId = null)
    {
        var world = World.Current;
        credentials = world.Credentials;
        this.clock = clock ?? TimeProvider.System;
        this.deviceId = deviceId ?? world.Device.DeviceId;
        this.appVersion = appVersion;
        password = ReadStoredPassword();
        if (Persistence.HasFile(FileName))
        {
            currentProfile = Load();
        }
        else
        {
            currentProfile = NewRecord();
            Save();
        }
    }

    /// <summary>The record.</summary>
    public Data Current => currentProfile;

    /// <summary>
    /// The backend password, kept in protected storage under "PFPassword"; null when there is
    /// none. Setting it stores it at once. Never log or show it.
    /// </summary>
    public string? PFPassword
    {
        get => password;
        set
        {
            password = value;
            StorePassword(value);
        }
    }

    /// <summary>Writes the whole record to "save.json".</summary>
    public void Save() => Persistence.Save(GetJson(), FileName);

    /// <summary>The record as indented JSON text, as in the file; it never holds the password.</summary>
    public string GetJson() => ProfileJson.Write(currentProfile);

    private Data NewRecord() => new()
    {
        FirstLaunchDate = clock.GetUtcNow().UtcDateTime,
        DeviceUUID = deviceId,
        Diamonds = RemoteConfig.GetInitialDiamondsAmount(),
        AppVersion = appVersion,
    };

    private Data Load()
    {
        var result = ProfileReader.Read(Persistence.Load(FileName), VERSION, NewRecord);
        var mustSave = false;
        if (result.Problem is not null)
        {
            KeepBrokenFile(result);
            mustSave = true;
        }

        if (result.Password is not null)
        {
            // an older build kept the password in the file; it moves to protected storage
            PFPassword = result.Password;
            mustSave = true;
        }

        if (mustSave)
        {
            Persistence.Save(ProfileJson.Write(result.Record), FileName);
        }

        if (result.Problem is null)
        {
            Log.Info("Successfully loaded profile: " + result.Record.DeviceUUID);
        }

        return result.Record;
    }

    private void KeepBrokenFile(ProfileReadResult result)
    {
        var files = World.Current.Files;
        var kept = BrokenSaveKeeper.Keep(files, FileName, result.Original, clock.GetUtcNow(), out var error);
        var keeping = kept is null ? $"no copy of it could be kept ({error})" : "kept it as " + kept;
        var outcome = result.KeptReadableMembers ? "kept the members that could be read" : "started from a new record";
        Log.Error($"[PlayerProfile] {FileName} {result.Problem}; {keeping} and {outcome}");
    }

    private string? ReadStoredPassword()
    {
        try
        {
            return credentials.Get(PasswordEntry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[PlayerProfile] the protected storage could not be read: " + e.Message);
            return null;
        }
    }

    private void StorePassword(string? value)
    {
        try
        {
            if (value is null)
            {
                credentials.Delete(PasswordEntry);
            }
            else
            {
                credentials.Set(PasswordEntry, value);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // kept for this run; it never falls back to the plain save file
            Log.Error("[PlayerProfile] the backend password could not be kept in protected storage: " + e.Message);
        }
    }
}
