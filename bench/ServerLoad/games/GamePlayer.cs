namespace ServerLoad.Games;

/// <summary>
/// A seeded player playing dealt games: the game it plays, its next batch made before it is sent
/// (so the time measured is the server's, not the rules' on this side), and a ticket dealt ahead,
/// as the game keeps one, to play once the game ends.
/// </summary>
internal sealed class GamePlayer(string token, HonestGame game, Task<HonestGame?> spare, int batchSize)
{
    private HonestGame game = game;
    private string next = game.NextBatch(batchSize);
    private Task<HonestGame?> spare = spare;

    public string Token { get; } = token;

    /// <summary>One batch of the game at a time: the generator may come back to the player before its last answer.</summary>
    public SemaphoreSlim Gate { get; } = new(1, 1);

    /// <summary>The game and the body of its next batch.</summary>
    public (string GameId, string Body) Next => (game.GameId, next);

    /// <summary>
    /// Moves on once the batch is answered: the next batch of the game, or once it has ended the
    /// ticket dealt ahead, with a new one asked for by <paramref name="deal"/>, unmeasured.
    /// </summary>
    public async Task AdvanceAsync(Func<Task<HonestGame?>> deal)
    {
        if (game.Finished)
        {
            game = await spare.ConfigureAwait(false) ?? throw new InvalidOperationException("a ticket to play after a game's end could not be dealt");
            spare = deal();
        }

        next = game.NextBatch(batchSize);
    }
}
