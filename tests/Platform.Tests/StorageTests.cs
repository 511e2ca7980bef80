/*
 * Exercises the file store, the credential store and the device id against real files in a
 * temporary folder. xUnit makes a new instance of the class for each case, so every case starts
 * with an empty folder and its own captured log, and Dispose gives both up. Several tests write
 * through one store and read through a second one opened on the same path, so that the answer has
 * to come from disk and not from the first object's memory. Damage and failures are staged by
 * changing the files directly between two calls.
 */
using System.Text;
using Platform.Device;
using Platform.Storage;

namespace Platform.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-storage-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();
    private readonly LogCapture capture;

    public StorageTests()
    {
        Directory.CreateDirectory(folder);
        capture = Log.Capture(log);
    }

    public void Dispose()
    {
        capture.Dispose();
        // Delete throws when the folder is missing, so a test may change what is inside the folder
        // but must leave the folder itself.
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void WritesReplaceTheWholeFileAndReadBack()
    {
        var files = new FileStore(folder);
        // Much longer than the text that follows, so a write that reused the old file without
        // cutting it would leave x's behind "{}".
        files.WriteText("save.json", "{\"long\": \"" + new string('x', 10_000) + "\"}");
        files.WriteText("save.json", "{}");
        files.WriteBytes("sub/blob.bin", [1, 2, 3]);

        Assert.Equal("{}", files.ReadText("save.json"));
        Assert.Equal([1, 2, 3], files.ReadBytes("sub/blob.bin"));
        // GetFiles does not look into "sub", so the one name expected is save.json; a temporary
        // file left by any of the writes would show up here.
        Assert.Equal(["save.json"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void AWriteInterruptedBeforeTheRenameLeavesTheOldFileWhole()
    {
        var files = new FileStore(folder);
        files.WriteText("save.json", "old and whole");
        string? temp = null;
        string? tempContent = null;
        // The hook runs when the new content is complete in the temporary file but has not yet
        // taken the old file's place; throwing there imitates a stop at that moment.
        files.BeforeRename = t =>
        {
            temp = t;
            tempContent = File.ReadAllText(t, Encoding.UTF8);
            throw new IOException("power cut");
        };

        Assert.Throws<IOException>(() => files.WriteText("save.json", "new"));

        Assert.Equal("old and whole", files.ReadText("save.json"));
        // The temporary file must lie beside its target, because a rename replaces a file in one
        // step only within one file system.
        Assert.Equal(folder, Path.GetDirectoryName(temp));
        Assert.Equal("new", tempContent);
        Assert.False(File.Exists(temp));
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("sub/../../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    public void NamesCannotLeaveTheDataFolder(string name)
    {
        var files = new FileStore(folder);

        Assert.ThrowsAny<ArgumentException>(() => files.WriteText(name, "x"));
        // Both names ending in outside.json resolve to this path, one level above the data folder.
        // For the other names the exception is the whole check.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder)!, "outside.json")));
    }

    [Fact]
    public void SecretsAreKeptInAFileOnlyTheUserCanReadAndNeverLogged()
    {
        var path = Path.Combine(folder, "credentials");
        var store = new FileCredentialStore(path);
        store.Set("PFPassword", "s3cret-value");
        store.Set("other", "x");

        Assert.Equal("s3cret-value", new FileCredentialStore(path).Get("PFPassword"));
        Assert.True(store.Delete("other"));
        Assert.False(store.Delete("other"));
        Assert.Null(store.Get("other"));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }

        // both generations damaged: nothing can be read
        File.WriteAllText(path, "{ not json");
        // A path without an extension gets ".previous" at its end, while credentials.json keeps
        // its extension last and becomes credentials.previous.json.
        File.WriteAllText(path + ".previous", "{ not json either");
        // The same object stored this value earlier, so a null shows that Get goes by the file and
        // not by a remembered copy.
        Assert.Null(store.Get("PFPassword"));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("s3cret", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("damaged", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("not an object")]
    [InlineData("deleted")]
    public void AStoreThatCannotBeReadWholeFallsBackToTheGenerationBeforeIt(string damage)
    {
        var path = Path.Combine(folder, "credentials.json");
        var store = new FileCredentialStore(path);
        Assert.True(store.Set("PFPassword:Guest1000000001", "1234567890"));
        Assert.True(store.Set("PFUsername", "Guest1000000001"));
        var previous = Path.Combine(folder, "credentials.previous.json");
        // The second Set kept the file as the first one left it, so this generation has the
        // password but no user name. That difference tells the generations apart below.
        Assert.Equal("""{"PFPassword:Guest1000000001":"1234567890"}""", File.ReadAllText(previous));
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(previous));
        }

        var text = File.ReadAllText(path);
        switch (damage)
        {
            case "cut short":
                // Takes off the closing brace and the end of the last value, which leaves a string
                // that never closes.
                File.WriteAllText(path, text[..(text.Length - 8)]);
                break;
            case "not an object":
                // This is valid JSON, so the store has to check the kind of the root value and not
                // only that parsing succeeds.
                File.WriteAllText(path, "[1, 2]");
                break;
            default:
                File.Delete(path);
                break;
        }

        var reopened = new FileCredentialStore(path);
        Assert.Equal("1234567890", reopened.Get("PFPassword:Guest1000000001"));
        Assert.Null(reopened.Get("PFUsername"));
        Assert.False(reopened.IsFailing);
        // Two values were read through the fallback, yet it is reported once.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("the generation before it", StringComparison.Ordinal));

        // the next write keeps what the fallback read as the generation before, and the store whole again
        Assert.True(reopened.Set("PFUsername", "Guest1000000001"));
        Assert.Equal("""{"PFPassword:Guest1000000001":"1234567890"}""", File.ReadAllText(previous));
        Assert.Equal("Guest1000000001", new FileCredentialStore(path).Get("PFUsername"));
    }

    [Fact]
    public void AStoreThatCannotBeReadSaysSoUntilItCanBeAgain()
    {
        var path = Path.Combine(folder, "credentials.json");
        // A folder in the file's place can be neither read nor written as a file, even by a user
        // whom permission bits do not stop.
        Directory.CreateDirectory(path);
        var store = new FileCredentialStore(path);

        Assert.False(store.Set("PFPassword", "x"));
        Assert.True(store.IsFailing);

        // Without the recursive flag this throws on a folder that is not empty, so it also shows
        // that the failed Set left nothing inside.
        Directory.Delete(path);
        Assert.True(store.Set("PFPassword", "x"));
        Assert.False(store.IsFailing);
        Assert.False(((ICredentialStore)new MemoryCredentialStore()).IsFailing);
    }

    [Fact]
    public void AStoreFoundReadableByOthersIsNarrowedToTheUser()
    {
        if (OperatingSystem.IsWindows())
        {
            // Unix file modes do not exist on Windows; there the test passes without checking
            // anything.
            return;
        }

        var path = Path.Combine(folder, "credentials");
        File.WriteAllText(path, "{\"PFPassword\":\"p\"}");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // The store has to be opened and read before the mode is checked, since that use is what
        // narrows it.
        Assert.Equal("p", new FileCredentialStore(path).Get("PFPassword"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKeptInTheDataFolder()
    {
        var files = new FileStore(folder);

        var first = DeviceInfo.Load(files);
        var second = DeviceInfo.Load(new FileStore(folder));

        Assert.Equal(32, first.DeviceId.Length);
        Assert.Equal(first.DeviceId, second.DeviceId);
        Assert.Equal(first.DeviceId, files.ReadText("device-id"));
        Assert.Equal(DeviceInfo.CurrentPlatformName(), first.PlatformName);
        // A second data folder gets a different id, so the id belongs to the folder and is not
        // worked out from the machine.
        Assert.NotEqual(first.DeviceId, DeviceInfo.Load(new FileStore(Path.Combine(folder, "other"))).DeviceId);
    }
}
