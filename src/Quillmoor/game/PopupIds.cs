/*
 * Names popups by the text key that travels in a FlowPopup: the game flow picks a key, and its
 * stage receives it in Open, so a changed value has to change wherever that text is matched.
 */
namespace Quillmoor;

/// <summary>The ids of the popups the game opens, as registered with the popup manager.</summary>
public static class PopupIds
{
    public const string StartGame = "start_game";
    public const string GameOver = "game_over";
    /// <summary>
    /// Opened for the first filled board of a game, while the continue is unused; GameOver marks
    /// the actual end.
    /// </summary>
    public const string GameOverAd = "game_over_ad";
    public const string OutMoves = "out_moves";
    public const string BlockPresent = "block_present";
    public const string DoubleBlock = "double_block";
    public const string BlockEliminated = "block_eliminated";
    public const string AdBreak = "ad_break";
    public const string Rewarded = "rewarded";
    public const string UnavailableRewarded = "unavailable_rewarded";
    public const string Shop = "shop";
    public const string Settings = "settings";
    public const string Profile = "profile";
    public const string Leaderboard = "leaderboard";
    public const string RateUs = "rate_us";
    public const string LinkUnopened = "link_unopened";
}
