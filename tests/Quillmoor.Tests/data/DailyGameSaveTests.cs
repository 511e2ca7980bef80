/*
 * Takes the in-progress fixture through ProfileReader and ProfileJson to check the optional
 * DailyGame member of a save. The tests either set the member on a record and write it, or edit
 * the JSON tree where the text must differ from what the writer gives. They then read the text
 * again and compare the day's game and the rest of the record separately, since trouble in the one
 * must not cost the other.
 */
using Newtonsoft.Json.Linq;

namespace Quillmoor.Tests.Data;

/// <summary>The day's game in save.json: read back whole, absent when none is played, and ignored by a build that does not know it.</summary>
public class DailyGameSaveTests
{
    [Fact]
    public void TheDaysGameWithTheRegularGameAsideIsReadBackWhole()
    {
        var record = ProfileReader.Read(Fixtures.Text("in-progress.json"), PlayerProfile.VERSION, static () => new PlayerProfile.Data()).Record;
        var regular = record.BoardData!;
        // While a day's game is played it takes the place of BoardData, and the regular board
        // moves into RegularGame. The score of 12 marks the day's board, so a mix-up of the two
        // would show.
        record.BoardData = new BoardData(BoardData.ROWS, BoardData.COLUMNS) { score = 12 };
        record.DailyGame = new DailyGameSave { Day = "2027-01-04", GameId = "g-1", Practice = true, Diamonds = 321, RegularGame = regular };

        var read = Read(ProfileJson.Write(record));

        Assert.Null(read.Problem);
        var daily = Assert.IsType<DailyGameSave>(read.Record.DailyGame);
        Assert.Equal(("2027-01-04", "g-1", true, 321), (daily.Day, daily.GameId, daily.Practice, daily.Diamonds));
        Assert.Equal(regular.blockGrid, daily.RegularGame!.blockGrid);
        Assert.Equal(regular.score, daily.RegularGame.score);
        Assert.Equal(12, read.Record.BoardData!.score);
        Assert.Equal(record.Diamonds, read.Record.Diamonds);
    }

    [Fact]
    public void WithoutADaysGameTheSaveIsWrittenAsBefore()
    {
        var text = Fixtures.Text("in-progress.json");
        var record = Read(text).Record;

        Assert.Null(record.DailyGame);
        // A null DailyGame leaves no trace in the text, not even a member with a null value.
        Assert.DoesNotContain(nameof(PlayerProfile.Data.DailyGame), ProfileJson.Write(record), StringComparison.Ordinal);
    }

    [Fact]
    public void AMemberThisBuildDoesNotKnowIsPassedOverAndTheRestRead()
    {
        // what an older build meets in a save of this one: a member it has no place for
        var record = Read(Fixtures.Text("in-progress.json")).Record;
        record.DailyGame = new DailyGameSave { Day = "2027-01-04", GameId = "g-1", Diamonds = 500, RegularGame = record.BoardData };
        var tree = JObject.Parse(ProfileJson.Write(record));
        // A token that already has a parent is copied when assigned, so removing the old member
        // leaves the renamed one whole.
        tree["DailyGameOfALaterBuild"] = tree[nameof(PlayerProfile.Data.DailyGame)];
        tree.Remove(nameof(PlayerProfile.Data.DailyGame));

        var read = Read(tree.ToString());

        Assert.Null(read.Problem);
        Assert.Null(read.Record.DailyGame);
        Assert.Equal(record.BoardData!.blockGrid, read.Record.BoardData!.blockGrid);
        Assert.Equal((record.Diamonds, record.HighScore), (read.Record.Diamonds, read.Record.HighScore));
    }

    /// <summary>
    /// In turn: a day that is no date, a missing GameId, negative diamonds, a regular board with a
    /// 1 by 1 grid, and an array instead of an object. One bad part drops the whole day's game, and
    /// Problem names the member.
    /// </summary>
    [Theory]
    [InlineData("""{ "Day": "yesterday", "GameId": "g", "Diamonds": 5 }""")]
    [InlineData("""{ "Day": "2027-01-04", "Diamonds": 5 }""")]
    [InlineData("""{ "Day": "2027-01-04", "GameId": "g", "Diamonds": -1 }""")]
    [InlineData("""{ "Day": "2027-01-04", "GameId": "g", "RegularGame": { "blockGrid": [[1]] } }""")]
    [InlineData("""[1, 2]""")]
    public void ADaysGameThatCannotBeReadIsNoneAndTheRestIsRead(string daily)
    {
        var tree = JObject.Parse(Fixtures.Text("in-progress.json"));
        tree[nameof(PlayerProfile.Data.DailyGame)] = JToken.Parse(daily);

        var read = Read(tree.ToString());

        Assert.Contains(nameof(PlayerProfile.Data.DailyGame), read.Problem, StringComparison.Ordinal);
        Assert.Null(read.Record.DailyGame);
        Assert.NotNull(read.Record.BoardData);
    }

    private static ProfileReadResult Read(string text) => ProfileReader.Read(text, PlayerProfile.VERSION, static () => new PlayerProfile.Data());
}
