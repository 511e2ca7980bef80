namespace Quillmoor.Backend;

/// <summary>
/// The open games in memory, at most <see cref="Cap"/>: the least recently played one is let go
/// when a new one comes. Every accepted batch is in the store before it is answered, so a game
/// let go loses nothing; its next batch plays its stored inputs again first.
/// </summary>
internal sealed class OpenGames
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, LinkedListNode<OpenGame>> byId = new(StringComparer.Ordinal);
    private readonly LinkedList<OpenGame> recent = new();

    public OpenGames(int cap)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cap, 1);
        Cap = cap;
    }

    public int Cap { get; }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return byId.Count;
            }
        }
    }

    public long Evictions { get; private set; }

    public OpenGame? Get(string gameId)
    {
        lock (gate)
        {
            if (!byId.TryGetValue(gameId, out var node))
            {
                return null;
            }

            recent.Remove(node);
            recent.AddFirst(node);
            return node.Value;
        }
    }

    /// <summary>Keeps the game, or answers the one kept already under its id.</summary>
    public OpenGame Add(OpenGame game)
    {
        lock (gate)
        {
            if (byId.TryGetValue(game.GameId, out var kept))
            {
                return kept.Value;
            }

            byId[game.GameId] = recent.AddFirst(game);
            while (byId.Count > Cap)
            {
                var oldest = recent.Last!;
                recent.RemoveLast();
                byId.Remove(oldest.Value.GameId);
                Evictions++;
            }

            return game;
        }
    }

    public void Remove(OpenGame game)
    {
        lock (gate)
        {
            if (byId.TryGetValue(game.GameId, out var node) && ReferenceEquals(node.Value, game))
            {
                recent.Remove(node);
                byId.Remove(game.GameId);
            }
        }
    }
}
