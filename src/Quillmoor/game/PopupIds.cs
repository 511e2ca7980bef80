/*
 * Names popups with compile-time constants, so the game flow, the controller's choice of popup
 * data and the replay player's checks compare the same strings.
 */
namespace Quillmoor;

/// <summary>The ids of the popups the game opens, as registered with the popup manager.</summary>
public static class PopupIds
{
    public const string StartGame = "start_game";
    /// <summary>
    /// Aliases the flow's id; a differing literal would miss its case in Open and pass null data.
    /// </summary>
    public const string GameOver = FlowPopupIds.GameOver;
    public const string GameOverAd = FlowPopupIds.GameOverAd;
    public const string OutMoves = FlowPopupIds.OutMoves;
    public const string BlockPresent = FlowPopupIds.BlockPresent;
    public const string DoubleBlock = FlowPopupIds.DoubleBlock;
    public const string BlockEliminated = FlowPopupIds.BlockEliminated;
    public const string AdBreak = "ad_break";
    public const string Rewarded = "rewarded";
    public const string UnavailableRewarded = "unavailable_rewarded";
    /// <summary>
    /// Opened when the balance cannot pay for a doubling, provided the network is available.
    /// </summary>
    public const string Shop = "shop";
    public const string Settings = "settings";
    public const string Profile = "profile";
    public const string Leaderboard = "leaderboard";
    public const string Daily = "daily";
    public const string RateUs = "rate_us";
    public const string LinkUnopened = "link_unopened";
    public const string ProgressChoice = "progress_choice";

    public const string PlayerMessage = "player_message";
}
