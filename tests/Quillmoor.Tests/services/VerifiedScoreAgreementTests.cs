/*
 * Compares separately written pieces of the game and the server's rules that must give equal
 * results: three encoders of a score, and two loaders of the shipped balance. A change to one of
 * them alone fails here.
 */
namespace Quillmoor.Tests.Services;

/// <summary>The server verifies with the rules' shipped balance and encodes with the rules' compact form: both must be the game's own.</summary>
public sealed class VerifiedScoreAgreementTests
{
    /// <summary>
    /// The cases take in the edges: zero, one, a fraction, a huge value and infinity, where the
    /// encoders must still agree exactly.
    /// </summary>
    [Theory]
    [InlineData(0d)]
    [InlineData(1d)]
    [InlineData(2d)]
    [InlineData(3d)]
    [InlineData(1023.5)]
    [InlineData(123_456_789d)]
    [InlineData(1e300)]
    [InlineData(double.PositiveInfinity)]
    public void TheServersEncodingOfAScoreIsTheGames(double score)
    {
        Assert.Equal(ScoresHelper.ConvertToSpecialNumber(score), HighScoreLog2.Encode(score));
        Assert.Equal(HighScoreStatistic.Encode(score), HighScoreLog2.Encode(score));
    }

    [Fact]
    public void TheEncodingAgreesOverManyScores()
    {
        var random = new Random(7);
        for (var k = 0; k < 10_000; k++)
        {
            // Scores spread evenly by exponent, from 1 up to 2^200; the fixed random seed repeats
            // the same scores on each run.
            var score = Math.Pow(2, random.NextDouble() * 200);
            Assert.Equal(ScoresHelper.ConvertToSpecialNumber(score), HighScoreLog2.Encode(score));
        }
    }

    [Fact]
    public void TheBalanceBuiltIntoTheRulesIsTheOneTheSimulatorReadsFromTheShippedFiles()
    {
        var built = ShippedGameBalance.Load();
        var read = Quillmoor.Sim.Flow.ShippedBalance.Load();

        Assert.Equal(read.Prices, built.Prices);
        Assert.Equal(read.InitialDiamonds, built.InitialDiamonds);
        Assert.Equal(read.BlocksRangeText, built.BlocksRangeText);
    }
}
