namespace Quillmoor;

/// <summary>How the board plays its sounds by id; the game wires it to the sound manager.</summary>
public interface IBoardSounds
{
    /// <summary>Plays a one-shot sound after <paramref name="playDelay"/> seconds.</summary>
    void Play(string id, float playDelay);
}
