/*
 * Checks which backend account the game uses when it starts on a folder whose save.json,
 * credentials.json or both are damaged, missing or from another build. FirstStart usually makes
 * the account and returns its name and password; Damage spoils the save, while the tests spoil the
 * store themselves. A rig has to be disposed before its files are changed, and the next one is
 * built afterwards on what then lies on disk. That start is judged by the profile's name, by the
 * recorded backend calls, which tell a login from a registration, and by what the store holds.
 */
using System.Diagnostics;
using Platform.Device;
using Platform.Storage;
using Quillmoor.Tests.GameScreen;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Data;

/// <summary>The player's backend account outlives whatever happens to the save file and the credential store.</summary>
public sealed class AccountSurvivalTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has a folder of
    /// its own and damage done in one cannot reach another.
    /// </summary>
    private readonly TempFolder temp = new();

    private string Folder => temp.Path;

    /// <summary>
    /// The rig is handed only the folder, so this name has to stay the one the game itself uses for
    /// its save.
    /// </summary>
    private string SavePath => Path.Combine(Folder, "save.json");

    private string StorePath => Path.Combine(Folder, "credentials.json");

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each text is both the case's name in the test results and the key that Damage switches on,
    /// so the two have to change together.
    /// </summary>
    public static TheoryData<string> SaveDamage => new()
    {
        "cut short before the name",
        "cut short after the name",
        "not JSON",
        "empty",
        "an unsupported version",
        "a non-finite score",
        "deleted",
        "a folder",
        "a named pipe",
        "a link to /dev/zero",
    };

    [Theory]
    [MemberData(nameof(SaveDamage))]
    public void ABrokenSaveKeepsTheAccountItsPasswordAndItsLogin(string damage)
    {
        // The "or" belongs to the pattern, so this reads as Windows and (pipe or link): the other
        // kinds of damage still run on Windows, and these two run everywhere else.
        if (OperatingSystem.IsWindows() && damage is "a named pipe" or "a link to /dev/zero")
        {
            return;
        }

        var (name, password) = FirstStart();
        Damage(damage, name);

        using var rig = new GameRig(Folder, new FileCredentialStore(StorePath), seed: 2);
        rig.StartToMain();

        Assert.Equal(name, rig.Main.Profile!.Current.PFUsername);
        // Single over both call names proves two things at once: the account was logged in to
        // once, and no second account was registered beside it.
        var login = Assert.Single(rig.Backend.Calls, c => c.Name is "LoginWithPlayFab" or "RegisterPlayFabUser");
        Assert.Equal(("LoginWithPlayFab", name, password), (login.Name, login.Args[0], login.Args[1]));
        Assert.Equal(password, new FileCredentialStore(StorePath).Get("PFPassword:" + name));
        Assert.DoesNotContain(rig.Messages, m => m.Contains(password, StringComparison.Ordinal));
    }

    [Fact]
    public void ANewAccountNeverOverwritesThePasswordOfTheOneBefore()
    {
        var (name, password) = FirstStart();

        // a build that knew nothing of this account (a save from another machine) makes its own,
        // on a game server that cannot give that account its access back
        var store = new FileCredentialStore(StorePath);
        // Only the save is renamed. The store still holds the first account's password under its
        // own name, and has none under Guest1000000001, so the next start meets a name it cannot
        // log in with.
        File.WriteAllText(SavePath, Changed(File.ReadAllText(SavePath), name, "Guest1000000001"));
        using (var rig = new GameRig(Folder, store, seed: 3, options: new Dictionary<string, string> { [OnlineServices.ServerOption] = "http://127.0.0.1:9" }))
        {
            rig.StartToMain();
            var drawn = rig.Main.Profile!.Current.PFUsername!;
            Assert.NotEqual(name, drawn);
            Assert.Contains(rig.Backend.Calls, c => c.Name == "RegisterPlayFabUser" && (string)c.Args[0] == drawn);
            // The plain "PFPassword" key follows the account in use, while "PFPassword:" plus a
            // name belongs to one account. That is why the new account may replace the first key,
            // yet the old password is still found under the second.
            Assert.Equal(store.Get("PFPassword"), store.Get("PFPassword:" + drawn));
        }

        Assert.Equal(password, store.Get("PFPassword:" + name));
    }

    [Fact]
    public void APasswordKeptByAnOlderBuildWithoutItsNameIsSetAsideBeforeANewOneIsKept()
    {
        // There is neither a save nor a "PFUsername" here, so nothing tells which account the
        // password belongs to. The start makes a new account, and the old value has to move to
        // another key before "PFPassword" is written again.
        File.WriteAllText(StorePath, """{"PFPassword":"1234567890"}""");

        using var rig = new GameRig(Folder, new FileCredentialStore(StorePath));
        rig.StartToMain();

        var store = new FileCredentialStore(StorePath);
        var name = rig.Main.Profile!.Current.PFUsername!;
        Assert.NotEqual("1234567890", store.Get("PFPassword"));
        Assert.Equal(store.Get("PFPassword"), store.Get("PFPassword:" + name));
        // The file's text is searched because only the beginning of the key is known to the test;
        // Get needs a whole key.
        Assert.Contains("\"PFPassword.unnamed-", File.ReadAllText(StorePath), StringComparison.Ordinal);
        Assert.Contains("1234567890", File.ReadAllText(StorePath), StringComparison.Ordinal);
    }

    [Fact]
    public void APasswordKeptByAnOlderBuildWithoutItsNameIsNamedForTheAccountThatUsesIt()
    {
        var (name, password) = FirstStart();
        // The store is cut down to the bare password, but save.json still names the account. The
        // login has to join the two, and the store must afterwards hold the name and the password
        // under that name.
        File.WriteAllText(StorePath, $$"""{"PFPassword":"{{password}}"}""");

        using (var rig = new GameRig(Folder, new FileCredentialStore(StorePath), seed: 2))
        {
            rig.StartToMain();
            var login = Assert.Single(rig.Backend.Calls, c => c.Name is "LoginWithPlayFab" or "RegisterPlayFabUser");
            Assert.Equal(("LoginWithPlayFab", name, password), (login.Name, login.Args[0], login.Args[1]));
        }

        var store = new FileCredentialStore(StorePath);
        Assert.Equal(name, store.Get("PFUsername"));
        Assert.Equal(password, store.Get("PFPassword:" + name));
    }

    [Fact]
    public void ADamagedStoreIsKeptAsideAndTheAccountInItSurvives()
    {
        var (name, _) = FirstStart();
        // The password is a JSON number where the store writes a string. Because the save is
        // deleted as well, the name cannot come from save.json, and a login with "12345" shows the
        // value was taken from the damaged file, not from what FirstStart stored.
        File.WriteAllText(StorePath, $$"""{"PFPassword": 12345, "PFUsername": "{{name}}"}""");
        File.Delete(SavePath);

        using var rig = new GameRig(Folder, new FileCredentialStore(StorePath), seed: 2);
        rig.StartToMain();

        var copy = Assert.Single(Directory.GetFiles(Folder, "credentials.broken-*.json"));
        Assert.Contains("12345", File.ReadAllText(copy), StringComparison.Ordinal);
        Assert.Contains(name, File.ReadAllText(copy), StringComparison.Ordinal);
        Assert.Equal(name, rig.Main.Profile!.Current.PFUsername);
        var login = Assert.Single(rig.Backend.Calls, c => c.Name is "LoginWithPlayFab" or "RegisterPlayFabUser");
        Assert.Equal(("LoginWithPlayFab", name, "12345"), (login.Name, login.Args[0], login.Args[1]));
    }

    public static TheoryData<string> StoreDamage => new() { "cut short", "not JSON", "deleted" };

    [Theory]
    [MemberData(nameof(StoreDamage))]
    public void ADamagedStoreFallsBackToItsGenerationBeforeAndTheAccountLogsIn(string damage)
    {
        // FirstStart leaves credentials.previous.json beside the store, and this test does not
        // touch it. The original name and password can therefore still be used when the current
        // file is halved, overwritten or gone.
        var (name, password) = FirstStart();
        var text = File.ReadAllText(StorePath);
        switch (damage)
        {
            case "cut short":
                File.WriteAllText(StorePath, text[..(text.Length / 2)]);
                break;
            case "not JSON":
                File.WriteAllText(StorePath, "PFPassword = ");
                break;
            // Stands for "deleted", but also catches a text added to StoreDamage without a case of
            // its own.
            default:
                File.Delete(StorePath);
                break;
        }

        using var rig = new GameRig(Folder, new FileCredentialStore(StorePath), seed: 2);
        rig.StartToMain();

        Assert.Equal(name, rig.Main.Profile!.Current.PFUsername);
        var login = Assert.Single(rig.Backend.Calls, c => c.Name is "LoginWithPlayFab" or "RegisterPlayFabUser");
        Assert.Equal(("LoginWithPlayFab", name, password), (login.Name, login.Args[0], login.Args[1]));
        Assert.Contains(rig.Messages, m => m.Contains("the generation before it", StringComparison.Ordinal));
        // Falling back costs the player nothing, so the account notice stays hidden, although the
        // log does mention the older generation.
        Assert.False(rig.Named(AccountNotice.ElementName).Find("Panel")!.ActiveSelf);
        Assert.DoesNotContain(rig.Messages, m => m.Contains(password, StringComparison.Ordinal));
    }

    [Fact]
    public void WithBothGenerationsLostTheGamesOwnServerGivesItsGuestItsAccessBack()
    {
        string name;
        using (var first = new GameRig(Folder, new FileCredentialStore(StorePath), ownServer: true))
        {
            first.StartToMain();
            name = first.Main.Profile!.Current.PFUsername!;
            // The server must know the guest before its password is lost; without this wait the
            // second start could find no account there to give back.
            first.RunUntil(() => first.Messages.Contains("OnSuccessPlayFabRegisterCallback"), 60f, "the guest was not registered");
        }

        // Both generations go: the current file becomes an unfinished object and the previous one
        // is deleted. The first rig is already disposed, so it cannot write them again.
        File.WriteAllText(StorePath, "{ \"PFPass");
        File.Delete(Path.Combine(Folder, "credentials.previous.json"));

        using var rig = new GameRig(Folder, new FileCredentialStore(StorePath), seed: 2, ownServer: true);
        rig.StartToMain();
        rig.RunUntil(() => rig.Messages.Contains("Play Fab Logged in"), 60f, "the guest did not log in again");

        Assert.Equal(name, rig.Main.Profile!.Current.PFUsername);
        // The same name alone would not prove recovery, so the log must also show that no
        // registration took place in this run.
        Assert.DoesNotContain("OnSuccessPlayFabRegisterCallback", rig.Messages);
        Assert.Contains("[Main] the backend account " + name + " had lost its stored password; the game's own server gives it a new one", rig.Messages);
        var password = new FileCredentialStore(StorePath).Get("PFPassword:" + name)!;
        Assert.Matches("^[0-9]{10}$", password);
        Assert.DoesNotContain(rig.Messages, m => m.Contains(password, StringComparison.Ordinal));
        Assert.False(rig.Named(AccountNotice.ElementName).Find("Panel")!.ActiveSelf);
    }

    [Fact]
    public void OfflineALostPasswordKeepsTheAccountsNameForAStartThatIsOnline()
    {
        // With both store files gone the save is the only one of the three still naming the
        // account. Offline nothing can restore the password, so the name must stay in the profile
        // and in the file, with no account call made.
        var (name, _) = FirstStart();
        File.Delete(StorePath);
        File.Delete(Path.Combine(Folder, "credentials.previous.json"));

        using var rig = new GameRig(Folder, new FileCredentialStore(StorePath), seed: 2, options: new Dictionary<string, string> { [OnlineServices.OfflineOption] = "true" });
        rig.StartToMain();

        Assert.Equal(name, rig.Main.Profile!.Current.PFUsername);
        Assert.Contains(name, File.ReadAllText(SavePath), StringComparison.Ordinal);
        Assert.DoesNotContain(rig.Backend.Calls, c => c.Name is "LoginWithPlayFab" or "RegisterPlayFabUser");
    }

    [Fact]
    public void AStoreThatCannotBeUsedIsReportedOnceAndNoAccountIsMadeAtAnyStart()
    {
        // A folder in the place of the file means the store can be neither read nor written. An
        // account made now would lose its password at once, so the name stays null at both starts.
        Directory.CreateDirectory(StorePath);
        for (var start = 1; start <= 2; start++)
        {
            using var rig = new GameRig(Folder, new FileCredentialStore(StorePath), seed: start);
            rig.StartToMain();
            rig.Host.Steps(60);

            Assert.Null(rig.Main.Profile!.Current.PFUsername);
            Assert.DoesNotContain(rig.Backend.Calls, c => c.Name is "LoginWithPlayFab" or "RegisterPlayFabUser");
            // Each pass builds a new rig with its own log, so this means one error per start, even
            // after 60 further steps.
            Assert.Single(rig.Host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("the credential store", StringComparison.Ordinal));
            Assert.Equal("main", rig.CurrentScreen);
            Assert.True(rig.Named(SaveNotice.ElementName).Find("Panel")!.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Plays a first start and reads the password through a new store on the same path, which
    /// proves it reached the disk. The rig is disposed on return, so the caller may change the
    /// files straight away.
    /// </summary>
    private (string Name, string Password) FirstStart()
    {
        using var rig = new GameRig(Folder, new FileCredentialStore(StorePath));
        rig.StartToMain();
        var name = rig.Main.Profile!.Current.PFUsername!;
        return (name, new FileCredentialStore(StorePath).Get("PFPassword")!);
    }

    private void Damage(string damage, string name)
    {
        // The text is read before anything is changed, and the assertion makes sure the save names
        // its account; otherwise a cut around the name would test nothing.
        var text = File.ReadAllText(SavePath);
        var at = text.IndexOf("\"PFUsername\"", StringComparison.Ordinal);
        Assert.True(at > 0, "the save names its account");
        switch (damage)
        {
            case "cut short before the name":
                File.WriteAllText(SavePath, text[..(at - 10)]);
                break;
            // The cut keeps the name with its closing quote and then begins another member that is
            // left unfinished.
            case "cut short after the name":
                // the store's current account is another one now: the name must come from the file
                File.WriteAllText(SavePath, text[..(text.IndexOf(name + "\"", at, StringComparison.Ordinal) + name.Length + 1)] + ",\n  \"Dia");
                // The first replacement renames the account throughout the store, the second gives
                // the password key its old name back. The store then calls Guest1999999999 current
                // but still holds the password for the account in the save.
                var store = Changed(File.ReadAllText(StorePath), name, "Guest1999999999");
                File.WriteAllText(StorePath, Changed(store, "\"PFPassword:Guest1999999999\"", "\"PFPassword:" + name + "\""));
                break;
            case "not JSON":
                File.WriteAllText(SavePath, "Diamonds = 5");
                break;
            case "empty":
                File.WriteAllText(SavePath, string.Empty);
                break;
            case "an unsupported version":
                File.WriteAllText(SavePath, Changed(text, "\"Version\": 2.0", "\"Version\": 7.0"));
                break;
            case "a non-finite score":
                File.WriteAllText(SavePath, Changed(text, "\"HighScore\": 0.0", "\"HighScore\": NaN"));
                break;
            case "deleted":
                File.Delete(SavePath);
                break;
            case "a folder":
                File.Delete(SavePath);
                Directory.CreateDirectory(SavePath);
                break;
            case "a named pipe":
                File.Delete(SavePath);
                // The mkfifo program makes the pipe, and waiting for it ensures the pipe exists
                // before the game starts. Opening a pipe for reading normally blocks until a
                // writer comes, so a plain read of the save would hang.
                using (var mkfifo = Process.Start("mkfifo", [SavePath]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            // /dev/zero never reaches an end, so reading the save to its end would not finish. A
            // text added to SaveDamage without a case here also lands on this branch.
            default:
                File.Delete(SavePath);
                File.CreateSymbolicLink(SavePath, "/dev/zero");
                break;
        }
    }

    /// <summary>
    /// Replaces every occurrence, and fails if there is none: a change in how the files are written
    /// would otherwise leave them undamaged and let the tests pass for nothing.
    /// </summary>
    private static string Changed(string text, string from, string to)
    {
        Assert.Contains(from, text, StringComparison.Ordinal);
        return text.Replace(from, to, StringComparison.Ordinal);
    }
}
