using Quillmoor;

namespace BoardBench;

/// <summary>A game flow that always hands out the same power.</summary>
internal sealed class BenchFlow(int power) : IBoardGameFlow
{
    public int GetNextBlockPower() => power;

    public void ChangeScoreValueBy(double value)
    {
    }

    public void OnCancelHammerButtonClick()
    {
    }
}
