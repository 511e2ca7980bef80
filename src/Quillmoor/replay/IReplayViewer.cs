namespace Quillmoor;

/// <summary>
/// Where a replay of a ranked game, another player's or the player's own, is watched: away from
/// the game being played, so neither that game nor its save is touched.
/// </summary>
public interface IReplayViewer
{
    /// <summary>Plays the replay; it may be played after this returns.</summary>
    void Play(Replay replay);
}
