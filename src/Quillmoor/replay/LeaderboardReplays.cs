using Platform.Device;

namespace Quillmoor;

/// <summary>
/// The leaderboard's replays: a row's game is asked of the server by its id, and the replay goes
/// to the viewer. A game asked for while its answer is still to come is not asked again.
/// </summary>
public sealed class LeaderboardReplays(IReplayViewer viewer)
{
    private const string Tag = "[LeaderboardReplays] ";

    private readonly HashSet<string> asked = new(StringComparer.Ordinal);

    /// <summary>The ranked games' calls, which fetch the replays; set once the game's services are made.</summary>
    public DealtGames? Games { get; set; }

    /// <summary>Asks for the replay of a game and hands it to the viewer when it comes; false when it cannot be asked for now.</summary>
    public bool Watch(string gameId)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameId);
        if (Games is not { } games || !asked.Add(gameId))
        {
            return false;
        }

        games.FetchReplay(
            gameId,
            replay =>
            {
                asked.Remove(gameId);
                Log.Info(Tag + $"The replay of the game {gameId} goes to the viewer");
                viewer.Play(replay);
            },
            message =>
            {
                asked.Remove(gameId);
                Log.Warning(Tag + $"The replay of the game {gameId} could not be fetched: {message}");
            });
        return true;
    }
}
