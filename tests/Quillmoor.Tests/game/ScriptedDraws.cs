namespace Quillmoor.Tests.Game;

/// <summary>
/// Sits between the board and the game flow and hands out the test's next-block powers first;
/// once they run out, the game flow draws them. Everything else goes to the game flow.
/// </summary>
internal sealed class ScriptedDraws(GameController game) : IBoardGameFlow
{
    private readonly Queue<int> powers = new();

    public void Queue(IEnumerable<int> next)
    {
        foreach (var p in next)
        {
            powers.Enqueue(p);
        }
    }

    public int GetNextBlockPower() => powers.Count > 0 ? powers.Dequeue() : game.GetNextBlockPower();

    public void ChangeScoreValueBy(double value) => game.ChangeScoreValueBy(value);

    public void OnCancelHammerButtonClick() => game.OnCancelHammerButtonClick();
}
