namespace Quillmoor;

/// <summary>What the board asks of the game flow; the game flow controller implements it.</summary>
public interface IBoardGameFlow
{
    /// <summary>A fresh power for the next-block queue.</summary>
    int GetNextBlockPower();

    /// <summary>Books the merged value of one resolved merge step.</summary>
    void ChangeScoreValueBy(double value);

    /// <summary>The hammer blow is over: leave hammer mode.</summary>
    void OnCancelHammerButtonClick();
}
