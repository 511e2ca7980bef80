namespace Quillmoor.Backend;

/// <summary>
/// Games the server deals and verifies: a dealt game's seed comes from here, its inputs are
/// played again with the rules as they come, and only the score computed here is ranked.
/// </summary>
public sealed class Games
{
    private readonly BackendCore core;

    internal Games(BackendCore core)
    {
        this.core = core;
    }

    /// <summary>A new game for the player: an unguessable id and a seed, valid until its ticket expires.</summary>
    public Task<DealtGame> DealAsync(string playerId, CancellationToken cancellationToken = default)
    {
        PlayerIds.Parse(playerId);
        _ = core;
        throw new BackendException(BackendErrorCode.ServiceUnavailable, "Dealt games are not served yet.");
    }

    /// <summary>Plays a batch of the game's inputs from index <paramref name="from"/> on and ranks what it computed.</summary>
    public Task<GameProgress> AppendInputsAsync(string playerId, string gameId, int from, int? startingDiamonds, IReadOnlyList<long[]?> inputs, CancellationToken cancellationToken = default)
    {
        PlayerIds.Parse(playerId);
        throw new BackendException(BackendErrorCode.ServiceUnavailable, "Dealt games are not served yet.");
    }

    /// <summary>The replay file of a ranked game, or of one of <paramref name="playerId"/>'s own.</summary>
    public Task<string> GetReplayAsync(string? playerId, string gameId, CancellationToken cancellationToken = default) =>
        throw new BackendException(BackendErrorCode.ServiceUnavailable, "Dealt games are not served yet.");
}
