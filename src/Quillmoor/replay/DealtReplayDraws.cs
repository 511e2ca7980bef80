namespace Quillmoor;

/// <summary>
/// Hands the board the next blocks of a dealt game's replay: from the starting-block choice on,
/// each is drawn by the game's flow from the game's seed, as when it was played; before it (the
/// board's own start-up) they come from the game flow as usual. Score and the end of a hammer
/// blow go on to the game flow.
/// </summary>
internal sealed class DealtReplayDraws(ulong seed, GameController game, IBoardGameFlow flow) : IBoardGameFlow
{
    private readonly DealtDraws draws = new(seed);
    private bool dealing;

    /// <summary>The starting block is being chosen: the seed's draws begin with the block after it.</summary>
    public void Deal()
    {
        draws.Reseed(seed);
        dealing = true;
    }

    public int GetNextBlockPower() => dealing ? game.DrawNextPower(draws) : flow.GetNextBlockPower();

    public void ChangeScoreValueBy(double value) => flow.ChangeScoreValueBy(value);

    public void OnCancelHammerButtonClick() => flow.OnCancelHammerButtonClick();
}
