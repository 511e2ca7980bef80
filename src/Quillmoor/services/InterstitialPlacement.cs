namespace Quillmoor;

/// <summary>The moments an interstitial is shown at; a member's name is the placement given to the ad SDK.</summary>
public enum InterstitialPlacement
{
    GAME_OVER = 0,
    PERIODICALLY_IN_GAME_PROCESS = 1,
    ON_RESUME = 2,
}
