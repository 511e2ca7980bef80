using Platform.Sdk.Backend;

namespace Quillmoor;

/// <summary>
/// The "PlayerData" object that lets progress follow the account: written a while after the
/// last change (never in the frame that made it), and on signing in compared with the account's,
/// the player choosing between the two when they differ and the other kept in a backup file.
/// </summary>
public sealed partial class PlayFabManager
{
    /// <summary>How long the progress must rest before it is written.</summary>
    public const float PlayerDataQuietSeconds = 3f;

    private bool progressChanged;
    private double progressChangedAt;
    private ProgressChoice? pendingChoice;

    /// <summary>Shows the choice between this machine's progress and the account's; the app sets it to its popup.</summary>
    public Action<ProgressChoice>? ProgressChoiceNeeded { get; set; }

    /// <summary>The choice waiting for the player, if any: until it is made, nothing overwrites the account's progress.</summary>
    public ProgressChoice? PendingProgressChoice => pendingChoice;

    /// <summary>The progress changed (the profile was saved): it is written once it has rested for <see cref="PlayerDataQuietSeconds"/>.</summary>
    public void PlayerDataChanged()
    {
        progressChanged = true;
        progressChangedAt = World.Clock.Time;
        if (!IsInvoking(nameof(WritePlayerDataWhenQuiet)))
        {
            Invoke(nameof(WritePlayerDataWhenQuiet), PlayerDataQuietSeconds);
        }
    }

    /// <summary>
    /// The player's choice: this machine's progress goes to the account, or the account's comes
    /// here; the other is kept in a backup file. The diamonds are the chosen side's, never the sum.
    /// </summary>
    public void ChooseProgress(bool keepThisDevice)
    {
        if (pendingChoice is not { } choice)
        {
            return;
        }

        pendingChoice = null;
        var (other, side) = keepThisDevice ? (choice.Account, "account") : (choice.Device, "device");
        if (ProgressBackup.Keep(other, side, DateTime.UtcNow) is { } file)
        {
            Log.Info("[PlayFabManager] the progress not chosen is kept in " + file);
        }
        else
        {
            // the player's other progress is not dropped unkept: the choice waits for another try
            pendingChoice = choice;
            Log.Error("[PlayFabManager] the progress not chosen could not be kept; nothing is changed");
            return;
        }

        if (!keepThisDevice && GameFlow() is { } game)
        {
            game.SetDiamonds((int)Math.Clamp(choice.Account.Diamonds, 0, int.MaxValue));
            game.HighScore = choice.Account.BestScore;
        }

        progressChanged = false;
        SavePlayerData();
        RefreshProfilePopup();
    }

    private void WritePlayerDataWhenQuiet()
    {
        var rested = World.Clock.Time - progressChangedAt;
        if (rested < PlayerDataQuietSeconds)
        {
            Invoke(nameof(WritePlayerDataWhenQuiet), (float)(PlayerDataQuietSeconds - rested));
            return;
        }

        // not logged in yet, or a choice open: the change is written after the login or the choice
        if (!progressChanged || pendingChoice is not null || !IsPlayFabClientloggedIn())
        {
            return;
        }

        progressChanged = false;
        SavePlayerData();
    }

    /// <summary>After a login: a change made before it is written now that there is someone to write it for.</summary>
    private void WritePendingPlayerData()
    {
        if (progressChanged)
        {
            PlayerDataChanged();
        }
    }

    /// <summary>After a sign-in: reads the account's progress and compares it with this machine's.</summary>
    private void CheckAccountProgress()
    {
        if (!TryEntity(out var entity))
        {
            return;
        }

        Provider.GetObjects(entity, true, OnAccountProgress, PlayFabErrorCallback);
    }

    private void OnAccountProgress(IReadOnlyDictionary<string, EntityDataObject> objects)
    {
        if (GameFlow() is not { } game || ProgressSummary.Read(game.GetJsonForPlayFabSave()) is not { } device)
        {
            Log.Info("[PlayFabManager] this machine's progress is not ready to compare with the account's");
            return;
        }

        var account = objects.TryGetValue(PlayerDataObject, out var stored) ? ProgressSummary.Read(stored.EscapedDataObject) : null;
        if (account is null)
        {
            // the account has no progress of its own yet: this machine's becomes it
            Log.Info("[PlayFabManager] the account has no progress of its own yet; this machine's becomes it");
            PlayerDataChanged();
            return;
        }

        if (device.SameProgress(account))
        {
            Log.Info("[PlayFabManager] this machine's progress is the account's");
            return;
        }

        pendingChoice = new ProgressChoice(device, account);
        if (ProgressChoiceNeeded is { } show)
        {
            Log.Info("[PlayFabManager] this machine's progress and the account's differ; the player chooses");
            show(pendingChoice);
        }
        else
        {
            Log.Warning("[PlayFabManager] this machine's progress and the account's differ, and nothing can show the choice; both are kept as they are");
        }
    }
}
