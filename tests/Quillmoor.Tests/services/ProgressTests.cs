/*
 * Checks how the player's progress is saved to the backend and how a sign-in settles a difference
 * between this device and the account. Start puts a fake game flow and a PlayFabManager on the rig
 * and gives the manager a ScriptedBackend; the tests change the game, let frames pass and read the
 * recorded SetObjects calls. SignIn adds a scripted social login, so whatever the account should
 * hold has to be in sdk.Objects before it is called. Time matters throughout: answers come a frame
 * later, and a save waits for PlayerDataQuietSeconds without a change.
 */
using Platform.Sdk.Backend;
using Platform.Sdk.Social;

namespace Quillmoor.Tests.Services;

/// <summary>The "PlayerData" object: written when the progress rests, and on signing in compared with the account's.</summary>
public class ProgressTests
{
    private const string User = "Guest1234567890";
    private const string Pass = "1987654321";

    // the fake game flow's own progress: best 500, 150 diamonds, level 8
    private const string OtherMachine = "{\"Diamonds\":900.0,\"HScores\":6020.0,\"Scores\":12.0,\"Board\":[[0,0,0,0,0]],\"SDate\":\"2027-01-03T18:45:00.0000000Z\",\"Con\":false,\"Lvl\":11}";

    /// <summary>
    /// A missing level reads as 0 and a missing date as null, but a value of the wrong kind, such
    /// as "NaN" for the diamonds, makes the whole summary null even though the best score beside it
    /// is readable.
    /// </summary>
    [Theory]
    [InlineData(OtherMachine, 6020d, 900d, 11, "2027-01-03T18:45:00Z")]
    [InlineData("{\"Diamonds\":1.0,\"HScores\":2.0}", 2d, 1d, 0, null)]
    [InlineData("{\"Diamonds\":\"NaN\",\"HScores\":4.0,\"Lvl\":3}", null, null, null, null)]
    [InlineData("not json", null, null, null, null)]
    [InlineData("", null, null, null, null)]
    public void ASummaryReadsTheBestTheDiamondsTheLevelAndTheDate(string json, double? best, double? diamonds, int? level, string? date)
    {
        var summary = ProgressSummary.Read(json);

        Assert.Equal(best, summary?.BestScore);
        Assert.Equal(diamonds, summary?.Diamonds);
        Assert.Equal(level, summary?.Level);
        // DateTime.Parse turns a text ending in "Z" into local time, so it is converted back to
        // UTC to match WrittenAt in any time zone.
        Assert.Equal(date is null ? null : DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture).ToUniversalTime(), summary?.WrittenAt);
    }

    [Fact]
    public void ThePlayerDataIsWrittenOnceTheProgressHasRestedAndNotBefore()
    {
        using var rig = new ServiceRig();
        var (backend, sdk, game) = Start(rig);
        backend.Init(false, User, Pass, true);
        rig.Host.Steps(2);

        // Four changes one second apart: each starts the quiet time anew, so nothing may be
        // written during these four seconds. This needs PlayerDataQuietSeconds to be longer than
        // one second.
        for (var k = 0; k < 4; k++)
        {
            game.HighScore = 100 + k;
            backend.PlayerDataChanged();
            rig.Advance(1f);
        }

        Assert.DoesNotContain("SetObjects", sdk.Names);
        rig.Advance(PlayFabManager.PlayerDataQuietSeconds + 0.5f);

        var set = Assert.Single(sdk.Calls, c => c.Name == "SetObjects");
        // The single write carries the last value, 100 + 3 = 103. Args[1] is the array of objects,
        // as Args[0] is the entity.
        Assert.Equal(103d, ProgressSummary.Read(((SetObject[])set.Args[1]).Single().EscapedDataObject)!.BestScore);
    }

    [Fact]
    public void AChangeBeforeTheLoginIsWrittenAfterIt()
    {
        using var rig = new ServiceRig();
        var (backend, sdk, _) = Start(rig);
        backend.PlayerDataChanged();
        rig.Advance(PlayFabManager.PlayerDataQuietSeconds + 0.5f);
        // The quiet time has passed, but without a login there is nobody to write for; the change
        // must be kept until Init has logged in.
        Assert.DoesNotContain("SetObjects", sdk.Names);

        backend.Init(false, User, Pass, true);
        rig.Host.Steps(2);
        rig.Advance(PlayFabManager.PlayerDataQuietSeconds + 0.5f);

        Assert.Single(sdk.Calls, c => c.Name == "SetObjects");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASignInWhoseAccountHoldsOtherProgressLetsThePlayerChooseAndKeepsTheOtherInABackup(bool keepThisDevice)
    {
        using var rig = new ServiceRig();
        var (backend, sdk, game) = Start(rig);
        game.HighScore = 500;
        ProgressChoice? shown = null;
        backend.ProgressChoiceNeeded = choice => shown = choice;
        sdk.Objects["PlayerData"] = new EntityDataObject("PlayerData", OtherMachine);
        SignIn(rig, backend);

        Assert.NotNull(shown);
        // Only the 500 is set here; the 150 diamonds and level 8 are the fake game flow's own.
        Assert.Equal((500d, 150d, 8), (shown.Device.BestScore, shown.Device.Diamonds, shown.Device.Level));
        Assert.Equal((6020d, 900d, 11), (shown.Account.BestScore, shown.Account.Diamonds, shown.Account.Level));

        // until the player chooses, nothing overwrites the account's progress
        backend.PlayerDataChanged();
        rig.Advance(PlayFabManager.PlayerDataQuietSeconds + 0.5f);
        Assert.DoesNotContain("SetObjects", sdk.Names);

        // Taken before the choice, because choosing the account's progress changes the game and
        // this text could no longer be had for the comparison with the backup.
        var device = game.GetJsonForPlayFabSave();
        backend.ChooseProgress(keepThisDevice);
        rig.Host.Steps(2);

        var backups = Directory.GetFiles(rig.Host.DataFolder, ProgressBackup.Prefix + "*");
        var backup = File.ReadAllText(Assert.Single(backups));
        // The backup holds the side that was given up: keeping this device saves the account's
        // JSON as "-account.json", and taking the account's saves the device's as "-device.json".
        Assert.Equal(keepThisDevice ? OtherMachine : device, backup);
        Assert.EndsWith(keepThisDevice ? "-account.json" : "-device.json", backups[0], StringComparison.Ordinal);

        // the diamonds are one side's, never the two added up
        Assert.Equal(keepThisDevice ? [] : [900], game.DiamondsSet);
        Assert.Equal(keepThisDevice ? 500d : 6020d, game.HighScore);
        var written = (SetObject[])Assert.Single(sdk.Calls, c => c.Name == "SetObjects").Args[1];
        // Either choice ends in exactly one write of the chosen side: 150 diamonds and a best of
        // 500, or 900 and 6020. A summary that cannot be read gives the default pair and fails the
        // comparison.
        Assert.Equal(keepThisDevice ? (150d, 500d) : (900d, 6020d), ProgressSummary.Read(written.Single().EscapedDataObject) is { } sent ? (sent.Diamonds, sent.BestScore) : default);
        Assert.Null(backend.PendingProgressChoice);

        // a second press of a choice changes nothing
        backend.ChooseProgress(!keepThisDevice);
        // The opposite choice is passed the second time, so acting on it would leave a second
        // backup here.
        Assert.Single(Directory.GetFiles(rig.Host.DataFolder, ProgressBackup.Prefix + "*"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASignInWithTheSameProgressOrNoneAsksNothing(bool accountHasIt)
    {
        using var rig = new ServiceRig();
        var (backend, sdk, game) = Start(rig);
        game.HighScore = 500;
        var asked = false;
        backend.ProgressChoiceNeeded = _ => asked = true;
        if (accountHasIt)
        {
            // The account gets this device's own progress with another day in it, so a difference
            // in the date alone must not raise the question.
            sdk.Objects["PlayerData"] = new EntityDataObject("PlayerData", game.GetJsonForPlayFabSave().Replace("2024-05-01", "2026-12-31", StringComparison.Ordinal));
        }

        SignIn(rig, backend);
        rig.Advance(PlayFabManager.PlayerDataQuietSeconds + 0.5f);

        Assert.False(asked);
        Assert.Null(backend.PendingProgressChoice);

        // an account without progress takes this machine's
        Assert.Equal(accountHasIt ? 0 : 1, sdk.Calls.Count(c => c.Name == "SetObjects"));
    }

    private static void SignIn(ServiceRig rig, PlayFabManager backend)
    {
        rig.Facebook.Provider = new ScriptedSocialProvider(rig.Host.World)
        {
            StoredLogin = true,
            Token = "social-token",
            Graph = path => new GraphResult(new Dictionary<string, object>(), null, "{}", new Platform.UI.Texture(140, 140)),
        };
        backend.Init(true, User, Pass, true);
        // Each scripted answer arrives a frame after its request, so a login followed by fetching
        // the objects needs several frames.
        rig.Host.Steps(4);
    }

    private static (PlayFabManager Backend, ScriptedBackend Sdk, FakeGameFlow Game) Start(ServiceRig rig)
    {
        var game = rig.Services.AddComponent<FakeGameFlow>();
        var backend = rig.Services.AddComponent<PlayFabManager>();
        var sdk = new ScriptedBackend(rig.Host.World);
        // Set before any test calls Init, so the login and all that follows go to the recording
        // backend.
        backend.Provider = sdk;
        return (backend, sdk, game);
    }
}
