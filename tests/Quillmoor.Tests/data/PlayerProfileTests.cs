/*
 * Checks what a PlayerProfile writes and reads when the save file is sound. The tests compare
 * whole files with fixtures, follow members that are absent, unknown or null, and trace the
 * password, which lives in the credential store and not in the save. A HeadlessHost supplies the
 * folder, the log and the credentials, and LoadProfile on it reads the save or makes a new record.
 * Loading can itself write the file, so several tests inspect the save without calling Save.
 */
using Platform.Hosting;
using Platform.Storage;

namespace Quillmoor.Tests.Data;

public class PlayerProfileTests
{
    [Fact]
    public void AFirstLaunchWritesTheNewRecordInTheFileFormat()
    {
        using var host = new HeadlessHost();

        var profile = host.LoadProfile();

        // Bytes are compared, so encoding and line ends count as part of the format. The test
        // never calls Save: loading alone has to write the file.
        Assert.Equal(Fixtures.Bytes("first-launch.json"), File.ReadAllBytes(host.SavePath()));
        Assert.Equal(Fixtures.Text("first-launch.json"), profile.GetJson());
        Assert.Empty(host.KeptCopies());
    }

    [Fact]
    public void AFirstLaunchTakesTheDeviceOfTheRunningWorldByDefault()
    {
        using var host = new HeadlessHost();

        // The device argument is left out here, unlike in the date test below, so its default must
        // come from the host created above.
        var profile = new PlayerProfile(ProfileHost.AppVersion, new FixedClock());

        Assert.Equal("headless-device", profile.Current.DeviceUUID);
    }

    /// <summary>
    /// A tick is 100 nanoseconds: 5,000,000 ticks are half a second and give .5, while a single
    /// tick needs all seven digits. With no fraction the point disappears as well.
    /// </summary>
    [Theory]
    [InlineData(0, "2024-05-06T07:08:09Z")]
    [InlineData(5_000_000, "2024-05-06T07:08:09.5Z")]
    [InlineData(1_200_000, "2024-05-06T07:08:09.12Z")]
    [InlineData(1, "2024-05-06T07:08:09.0000001Z")]
    public void TheFirstLaunchDateKeepsUpToSevenFractionalDigitsWithoutTrailingZeros(long ticks, string written)
    {
        using var host = new HeadlessHost();
        var clock = new FixedClock(new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.Zero).AddTicks(ticks));

        // The result is discarded because constructing the profile already writes the save that is
        // checked next.
        _ = new PlayerProfile(ProfileHost.AppVersion, clock, ProfileHost.DeviceId);

        Assert.Contains($"\"FirstLaunchDate\": \"{written}\",\n", host.SaveText(), StringComparison.Ordinal);
    }

    [Fact]
    public void AGameInProgressIsReadIntoAnEqualRecordAndWrittenBackUnchanged()
    {
        using var host = new HeadlessHost();
        host.WriteSave(Fixtures.Text("in-progress.json"));

        var profile = host.LoadProfile();

        var record = profile.Current;
        Assert.Equal(new DateTime(2023, 11, 30, 22, 15, 3, 500, DateTimeKind.Utc), record.FirstLaunchDate);
        // Checked separately because comparing two DateTime values ignores their kind, so a local
        // time with the same digits would pass the line above.
        Assert.Equal(DateTimeKind.Utc, record.FirstLaunchDate.Kind);
        Assert.Equal("5f0c2a9e41b84d2f9a7c3e1d2b6a8f90", record.DeviceUUID);
        Assert.Equal(2.0f, record.Version);
        Assert.False(record.EnableSoundfx);
        Assert.True(record.EnableMusic);
        Assert.Equal(1375, record.Diamonds);
        // Loading must leave the launch count and the stored app version as they are; otherwise
        // the byte comparison at the end would fail too.
        Assert.Equal(17, record.LaunchCounter);
        Assert.Equal(1099511627776.0, record.HighScore);
        Assert.True(record.RateUsCompleted);
        Assert.Equal("1.3.0", record.AppVersion);
        Assert.Equal("Guest1482736451", record.PFUsername);

        var board = record.BoardData!;
        int[,] grid =
        {
            { 0, 0, 0, 0, 0 },
            { 0, 0, 0, 0, 0 },
            { 0, 0, 0, 0, 0 },
            { 0, 0, 0, 0, 0 },
            { 5, 1, 0, 0, 0 },
            { 10, 4, 2, 0, 0 },
            { 11, 9, 7, 3, 0 },
        };
        Assert.Equal(grid, board.blockGrid);
        Assert.Equal(15876.0, board.score);
        Assert.Equal(3, board.nextBlockPower);
        Assert.True(board.continuum);
        Assert.False(board.gameFinished);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], board.openedBlocks.Keys);
        Assert.Equal(1, board.openedBlocks[11]);
        // Power 11 alone has the value 1; the other ten opened powers have 2.
        Assert.All(board.openedBlocks.Where(b => b.Key != 11), b => Assert.Equal(2, b.Value));

        Assert.Contains("Successfully loaded profile: 5f0c2a9e41b84d2f9a7c3e1d2b6a8f90", host.LogLines.Lines.Select(l => l.Message));
        profile.Save();
        // Reading and saving without a change must reproduce the file byte for byte, so a new or
        // reordered member means a new fixture.
        Assert.Equal(Fixtures.Bytes("in-progress.json"), File.ReadAllBytes(host.SavePath()));
    }

    [Fact]
    public void ReadingKeepsTheDefaultsOfAbsentMembersAndIgnoresUnknownOnes()
    {
        using var host = new HeadlessHost();
        // One member is given, one is unknown, and the rest are absent. Neither an absent nor an
        // unknown member counts as damage, so no copy is kept and no error is logged.
        host.WriteSave("""{ "Version": 2.0, "Diamonds": 12, "FromALaterBuild": { "x": 1 } }""");

        var profile = host.LoadProfile();

        var record = profile.Current;
        Assert.Equal(12, record.Diamonds);
        Assert.Equal(FixedClock.Default.UtcDateTime, record.FirstLaunchDate);
        Assert.Equal(ProfileHost.DeviceId, record.DeviceUUID);
        Assert.Equal(ProfileHost.AppVersion, record.AppVersion);
        Assert.True(record.EnableSoundfx);
        Assert.Equal(new int[7, 5], record.BoardData!.blockGrid);
        Assert.Empty(host.KeptCopies());
        Assert.Equal(0, host.ErrorCount());

        profile.Save();
        // An unknown member is not carried along: it is gone after the next save.
        Assert.DoesNotContain("FromALaterBuild", host.SaveText(), StringComparison.Ordinal);
    }

    [Fact]
    public void OpenedBlocksStartFromTheFirstEightAndTakeEveryEntryOfTheText()
    {
        using var host = new HeadlessHost();
        host.WriteSave("""{ "Version": 2.0, "BoardData": { "score": 40.0, "openedBlocks": { "9": 1, "3": 1 } } }""");

        var board = host.LoadProfile().Current.BoardData!;

        // The entries are laid over the default powers 1 to 8: 9 is added, and 3 changes from its
        // default 2 to 1. The keys come out in ascending order although the text lists 9 first.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9], board.openedBlocks.Keys);
        Assert.Equal(1, board.openedBlocks[3]);
        Assert.Equal(1, board.openedBlocks[9]);
        Assert.Equal(40.0, board.score);
        Assert.Equal(new int[7, 5], board.blockGrid);
    }

    [Fact]
    public void ABoardWithoutOpenedBlocksLoadsTheFirstEightSettled()
    {
        using var host = new HeadlessHost();
        host.WriteSave("""{ "Version": 2.0, "BoardData": { "nextBlockPower": 4 } }""");

        var board = host.LoadProfile().Current.BoardData!;

        // Without entries in the text, powers 1 to 8 keep the value 2.
        Assert.Equal(Enumerable.Range(1, 8).ToDictionary(p => p, _ => 2), board.openedBlocks);
        Assert.Equal(4, board.nextBlockPower);
    }

    [Fact]
    public void NullMembersStoreNullAndAreWrittenAsNull()
    {
        using var host = new HeadlessHost();
        // An explicit null differs from an absent member: it replaces the default instead of
        // leaving it, and for these members it is not treated as damage.
        host.WriteSave("""{ "Version": 2.0, "BoardData": null, "PFUsername": null, "AppVersion": null }""");

        var profile = host.LoadProfile();

        Assert.Null(profile.Current.BoardData);
        Assert.Null(profile.Current.AppVersion);
        Assert.Empty(host.KeptCopies());
        profile.Save();
        var text = host.SaveText();
        Assert.Contains("\"BoardData\": null,\n", text, StringComparison.Ordinal);
        Assert.Contains("\"AppVersion\": null,\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void APasswordInTheFileMovesToProtectedStorageAndLeavesTheFileAtOnce()
    {
        var credentials = new MemoryCredentialStore();
        // Puts a different password in the store beforehand, to show that the one in the file
        // wins.
        credentials.Set("PFPassword", "1111111111");
        using var host = new HeadlessHost(credentials: credentials);
        host.WriteSave("""{ "Version": 2.0, "PFUsername": "Guest1234567890", "PFPassword": "1765432109", "Diamonds": 9 }""");

        var profile = host.LoadProfile();

        Assert.Equal("1765432109", credentials.Get("PFPassword"));
        Assert.Equal("1765432109", profile.PFPassword);
        Assert.Equal("Guest1234567890", profile.Current.PFUsername);
        // Read without a call to Save, so the load itself must have rewritten the file without the
        // password.
        var saved = host.SaveText();
        Assert.DoesNotContain("PFPassword", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("1765432109", saved, StringComparison.Ordinal);
        Assert.Contains("\"Diamonds\": 9,", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("1765432109", profile.GetJson(), StringComparison.Ordinal);
        // Moving the password must not leave it in the log either.
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Message.Contains("1765432109", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePasswordIsKeptInProtectedStorageAndNeverInTheSaveFile()
    {
        var credentials = new MemoryCredentialStore();
        using (var host = new HeadlessHost(credentials: credentials))
        {
            var profile = host.LoadProfile();
            profile.Current.PFUsername = "Guest1000000001";
            profile.PFPassword = "1999999999";
            profile.Save();

            Assert.DoesNotContain("1999999999", host.SaveText(), StringComparison.Ordinal);
            Assert.DoesNotContain("1999999999", profile.GetJson(), StringComparison.Ordinal);
        }

        // Only the credential store is handed from the first host to this one, and the save never
        // held the password, so it has to come from the store.
        using (var again = new HeadlessHost(credentials: credentials))
        {
            Assert.Equal("1999999999", again.LoadProfile().PFPassword);
        }
    }

    [Fact]
    public void AnAbsentPasswordIsNull()
    {
        using var host = new HeadlessHost();

        // Asking for a password that was never set gives null, not an empty text or an exception.
        Assert.Null(host.LoadProfile().PFPassword);
    }
}
