using Fernhollow;

namespace Quillmoor;

/// <summary>The popups a replay answers, and which of them is on top (only the top one is shown).</summary>
internal static class ReplayPopups
{
    public const string Other = "another popup";

    public static readonly string[] Answered =
        [PopupIds.StartGame, PopupIds.BlockPresent, PopupIds.DoubleBlock, PopupIds.BlockEliminated, PopupIds.GameOverAd, PopupIds.OutMoves, PopupIds.AdBreak, PopupIds.RateUs];

    /// <summary>What a player closes without a second thought; no replay records them, since they change no board.</summary>
    public static readonly string[] Passing = [PopupIds.AdBreak, PopupIds.RateUs];

    /// <summary>The id of the popup on top, <see cref="Other"/> for one no replay answers, or null when none is open; a popup never shown is never built for the asking.</summary>
    public static string? Top()
    {
        var popups = PopupManager.Instance;
        if (popups is null || popups.GetActivePopupsCount() == 0)
        {
            return null;
        }

        foreach (var id in Answered)
        {
            if (popups.GetBuiltPopupById(id) is { Element.ActiveSelf: true })
            {
                return id;
            }
        }

        return Other;
    }
}
