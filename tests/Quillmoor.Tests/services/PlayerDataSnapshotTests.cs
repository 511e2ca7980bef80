/*
 * Pins the exact text of a saved player snapshot and the integer encoding of high scores, so a
 * change in member order, number format or time format shows up as a failed comparison.
 */
namespace Quillmoor.Tests.Services;

public class PlayerDataSnapshotTests
{
    [Fact]
    public void ThePlayerDataTextHasItsMembersInOrderWithoutWhitespace()
    {
        // The first index picks the inner array and the second the place in it, so board[6, 2] is
        // the third number of the last group.
        var board = new int[7, 5];
        board[0, 0] = 3;
        board[0, 4] = 1;
        board[6, 2] = 12;
        var snapshot = new PlayerDataSnapshot(150, 1234.5, 56, board, true, 10);

        // The added ticks are 0.1234567 s, which fills all seven decimals of the written time.
        var json = snapshot.ToJson(new DateTime(2024, 5, 1, 10, 20, 30, DateTimeKind.Utc).AddTicks(1_234_567));

        Assert.Equal(
            "{\"Diamonds\":150.0,\"HScores\":1234.5,\"Scores\":56.0,\"Board\":[[3,0,0,0,1],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,0,0,0],[0,0,12,0,0]],\"SDate\":\"2024-05-01T10:20:30.1234567Z\",\"Con\":true,\"Lvl\":10}",
            json);
    }

    /// <summary>
    /// A whole number gets ".0" only when it has no exponent: 1048576 becomes 1048576.0, but 1e21
    /// stays 1E+21.
    /// </summary>
    [Theory]
    [InlineData(0d, "0.0")]
    [InlineData(1_048_576d, "1048576.0")]
    [InlineData(0.1, "0.1")]
    [InlineData(1e21, "1E+21")]
    [InlineData(1.329227995784916E+36, "1.329227995784916E+36")]
    public void ScoresAreWrittenInTheirShortestFormWithAPointOrAnExponent(double score, string text)
    {
        var json = new PlayerDataSnapshot(0, score, 0, new int[1, 1], false, 0).ToJson(DateTime.UnixEpoch);

        Assert.Contains("\"HScores\":" + text + ",", json, StringComparison.Ordinal);
    }

    [Fact]
    public void ALocalTimeIsWrittenAsUtc()
    {
        var local = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);

        var json = new PlayerDataSnapshot(0, 0, 0, new int[1, 1], false, 0).ToJson(local);

        Assert.Contains("\"SDate\":\"" + local.ToUniversalTime().ToString("o", System.Globalization.CultureInfo.InvariantCulture) + "\"", json, StringComparison.Ordinal);
        Assert.EndsWith("Z\",\"Con\":false,\"Lvl\":0}", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// The fraction is cut, not rounded: log2(3) times a million is 1584962.5007 and gives 1584962.
    /// Zero has no finite logarithm and is kept as 0.
    /// </summary>
    [Theory]
    [InlineData(0d, 0)]
    [InlineData(2d, 1_000_000)]
    [InlineData(3d, 1_584_962)]
    [InlineData(1_048_576d, 20_000_000)]
    public void TheStatisticKeepsScoresAsLog2TimesAMillion(double score, int value)
    {
        Assert.Equal(value, HighScoreStatistic.Encode(score));
    }
}
