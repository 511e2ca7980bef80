namespace Quillmoor;

/// <summary>The ids of the popups the game flow opens; the game registers its popups under them.</summary>
public static class FlowPopupIds
{
    public const string GameOver = "game_over";
    public const string GameOverAd = "game_over_ad";
    public const string OutMoves = "out_moves";
    public const string BlockPresent = "block_present";
    public const string DoubleBlock = "double_block";
    public const string BlockEliminated = "block_eliminated";
}
