namespace Quillmoor;

/// <summary>What the backend client needs from the game flow; the game flow controller implements it.</summary>
public interface IBackendGameFlow
{
    /// <summary>The player's high score; setting it raises the game flow's high-score change.</summary>
    double HighScore { get; set; }

    /// <summary>The profile record as JSON text, without any password.</summary>
    string GetProfileJson();

    /// <summary>The backend player-data text, built with <see cref="PlayerDataSnapshot.ToJson"/>.</summary>
    string GetJsonForPlayFabSave();

    /// <summary>Sets the diamond balance to the one the player chose of two machines' (never their sum).</summary>
    void SetDiamonds(int balance);
}
