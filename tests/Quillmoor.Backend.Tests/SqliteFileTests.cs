/*
 * Opens backends on SQLite data folders that hold a bad file, cannot be created or do not exist
 * yet, and checks the error and what is left on disk. Each test works in its own TempFolder and
 * goes through Backends.OpenAsync, which picks the SQLite adapter because no PostgreSQL connection
 * string is set.
 */
namespace Quillmoor.Backend.Tests;

public sealed class SqliteFileTests
{
    [Fact]
    public async Task AFileThatIsNotADatabaseIsRefusedAndLeftAsItIs()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, BackendOptions.SqliteFileName);
        var garbage = new byte[4096];
        // The fixed seed gives the same 4096 bytes on each run, so a failure can be repeated.
        new Random(1).NextBytes(garbage);
        await File.WriteAllBytesAsync(file, garbage);

        var error = await Assert.ThrowsAsync<BackendException>(() => Backends.OpenAsync(new BackendOptions { DataDirectory = folder.Path }));

        Assert.Contains("not a SQLite database", error.Message, StringComparison.Ordinal);
        Assert.Equal(garbage, await File.ReadAllBytesAsync(file));
    }

    [Fact]
    public async Task ADataFolderThatCannotBeMadeIsAClearError()
    {
        using var folder = new TempFolder();
        // A regular file stands where a parent folder is needed, so a-file/data cannot be created
        // whatever rights the user has.
        var blocker = Path.Combine(folder.Path, "a-file");
        await File.WriteAllTextAsync(blocker, "in the way");

        var error = await Assert.ThrowsAsync<BackendException>(() => Backends.OpenAsync(new BackendOptions { DataDirectory = Path.Combine(blocker, "data") }));

        Assert.Equal(BackendErrorCode.InvalidParams, error.Code);
        Assert.Contains("cannot be used", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ANewDataFolderIsMadeWithTheDatabaseInIt()
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "nested", "data");

        // Opening alone must create both folder levels and the file, so the backend is closed
        // again without being used.
        await using (await Backends.OpenAsync(new BackendOptions { DataDirectory = data }))
        {
        }

        Assert.True(File.Exists(Path.Combine(data, BackendOptions.SqliteFileName)));
    }
}
