using Quillmoor.Sim.Tune;

namespace Quillmoor.Tests.Content;

/// <summary>The shipped blocks range file is the one its rule makes (`Quillmoor.Sim tune --write` writes it again).</summary>
public class ShippedBlocksRangeRuleTests
{
    [Fact]
    public void TheShippedFileIsExactlyWhatTheRuleWrites()
    {
        var shipped = GameContent.Shipped.LoadBlocksRangeText();

        Assert.Equal(RangeTableRule.Text(), shipped?.Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRuleRetiresOnePowerAtEachOfItsStepsAndNowhereElse()
    {
        var rows = RangeTableRule.Rows();
        for (var k = 1; k < rows.Count; k++)
        {
            var rise = rows[k].Start - rows[k - 1].Start;
            Assert.Equal(RangeTableRule.StartSteps.Contains(rows[k].Num) ? 1 : 0, rise);
        }
    }
}
