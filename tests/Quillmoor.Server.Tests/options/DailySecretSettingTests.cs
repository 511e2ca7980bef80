/*
 * Follows the secret behind the daily seeds from the setting to its effect. Two tests parse a
 * command line with `--daily-secret-file` or its environment variable and look at the error, or at
 * the DailySecret that Program.BackendOptionsOf passes on. The third gives no secret and opens
 * real stores, comparing the seeds they hand out for one fixed day. The files and stores lie in
 * one TempFolder per test instance, removed by Dispose.
 */
using Quillmoor.Backend;
using Quillmoor.Server.Options;

namespace Quillmoor.Server.Tests.Options;

/// <summary>The secret of the day's seeds: a file the operator names, checked like every setting, or one the store keeps.</summary>
public sealed class DailySecretSettingTests : IDisposable
{
    private readonly TempFolder temp = new();

    /// <summary>
    /// The data is static and the temp folder belongs to an instance, so the paths are written as
    /// {missing}, {short} and {folder} and filled in by the test.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes => new()
    {
        { "a relative path", "secret.bin", "is not an absolute path" },
        { "a file that is missing", "{missing}", "does not exist" },
        { "a file too short for a key", "{short}", "holds 31 bytes; a secret has 32 to 4096" },
        { "a folder", "{folder}", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void ABadSecretFileIsOneLineThatNamesTheSettingAndNeverItsBytes(string why, string path, string expected)
    {
        _ = why;
        var shortFile = temp.Combine("short.bin");
        // 31 bytes is one below the minimum of 32. They are all 'S', so content leaking into the
        // message would show as a run of that letter.
        File.WriteAllBytes(shortFile, [.. Enumerable.Repeat((byte)'S', 31)]);
        var resolved = path.Replace("{missing}", temp.Combine("missing.bin")).Replace("{short}", shortFile).Replace("{folder}", temp.Path);

        var command = ServerCommandLine.Parse(["--data-dir", temp.Combine("data"), "--daily-secret-file", resolved], new Dictionary<string, string?>());

        Assert.Null(command.Settings);
        var error = Assert.IsType<string>(command.Error);
        Assert.StartsWith("--daily-secret-file: ", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.DoesNotContain("SSSS", error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSecretFileComesFromTheEnvironmentToo()
    {
        var file = temp.Combine("daily.key");
        // 48 bytes, within the 32 to 4096 allowed. The cast wraps past 255, so index 37 gives 259
        // and is stored as 3: plain binary, starting with a zero byte, that must arrive unchanged.
        var secret = Enumerable.Range(0, 48).Select(b => (byte)(b * 7)).ToArray();
        File.WriteAllBytes(file, secret);

        var command = ServerCommandLine.Parse(["--data-dir", temp.Path], new Dictionary<string, string?> { ["QUILLMOOR_SERVER_DAILY_SECRET_FILE"] = file });

        Assert.Equal(secret, Program.BackendOptionsOf(command.Settings!).DailySecret);
        // With no file named the option stays null, which is the case where the store makes its
        // own secret.
        Assert.Null(Program.BackendOptionsOf(ServerCommandLine.Parse(["--data-dir", temp.Path], new Dictionary<string, string?>()).Settings!).DailySecret);
    }

    [Fact]
    public async Task WithoutAFileTheStoreMakesOneSecretOnceAndKeepsItAndAnotherStoreHasAnother()
    {
        // The clock stands still, so a difference between seeds cannot come from the day having
        // changed.
        var clock = new Games.DayClock(new DateTimeOffset(2027, 1, 5, 12, 0, 0, TimeSpan.Zero));
        var players = 0;
        async Task<string> SeedOfTheDayAsync(string folder)
        {
            // The counter gives a new name on each call, since store "one" is opened twice and
            // already holds the first player.
            var name = $"Guest100000000{++players}";
            var options = new BackendOptions { DataDirectory = folder, Clock = clock };
            // The backend is disposed when the function returns, so the second call on the same
            // folder reads what was saved and not what was in memory.
            await using var backend = await GameBackend.OpenAsync(options, Program.AdaptersFor(options));
            var player = (await backend.Accounts.RegisterAsync(new RegisterRequest(name, "1234567890", name + "@players.test"))).PlayerId;
            return (await backend.Daily.GetDayAsync(player, DailyBoards.Today)).Seed;
        }

        var first = await SeedOfTheDayAsync(temp.Combine("one"));
        var reopened = await SeedOfTheDayAsync(temp.Combine("one"));
        var other = await SeedOfTheDayAsync(temp.Combine("two"));

        Assert.Equal(first, reopened);
        Assert.NotEqual(first, other);
    }

    public void Dispose() => temp.Dispose();
}
