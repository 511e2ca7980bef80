namespace Quillmoor;

/// <summary>
/// Hands the board the next-block powers of a replay in the order they were drawn, instead of
/// new random ones; score and the end of a hammer blow go on to the game flow as before. Once the
/// replay's draws are used up, fresh ones come from the game flow again.
/// </summary>
internal sealed class ReplayDraws(IReadOnlyList<int> draws, IBoardGameFlow flow) : IBoardGameFlow
{
    public int Used { get; private set; }

    public bool RanOut => Used > draws.Count;

    public int GetNextBlockPower() => Used < draws.Count ? draws[Used++] : Fresh();

    public void ChangeScoreValueBy(double value) => flow.ChangeScoreValueBy(value);

    public void OnCancelHammerButtonClick() => flow.OnCancelHammerButtonClick();

    private int Fresh()
    {
        Used++;
        return flow.GetNextBlockPower();
    }
}
