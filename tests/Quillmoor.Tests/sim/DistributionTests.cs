/*
 * Pins the percentile rule and the summary figures of Distribution, which must not depend on the
 * input's order.
 */
using Quillmoor.Sim.Report;

namespace Quillmoor.Tests.Sim;

public class DistributionTests
{
    /// <summary>
    /// The rank is p percent of the count, rounded up: 51% of 4 is 2.04, so the third value;
    /// nothing is interpolated.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 50, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 50, 2)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 51, 3)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 90, 9)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 99, 10)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 10, 1)]
    public void APercentileIsTheNearestRank(double[] sorted, double p, double expected)
    {
        Assert.Equal(expected, Distribution.Percentile(sorted, p));
    }

    [Fact]
    public void TheFiguresComeFromTheValuesInAnyOrder()
    {
        var d = Distribution.Of([9, 1, 5, 3, 7]);

        Assert.Equal((5.0, 1.0, 5.0, 9.0), (d.Mean, d.Min, d.Median, d.Max));
    }
}
