namespace Quillmoor;

/// <summary>
/// The day's game in progress, kept in the save beside the board: the day and the game the server
/// dealt for it, whether it is practice, the day's own wallet (the allowance, then what the game
/// earned and spent; the player's own diamonds are never touched by it), and the regular game that
/// was on the board when the day's game began, which comes back when the day's game ends or is left.
/// A build that does not know this member reads the rest of the save as before.
/// </summary>
public sealed class DailyGameSave
{
    public string? Day { get; set; }

    public string? GameId { get; set; }

    public bool Practice { get; set; }

    public int Diamonds { get; set; }

    /// <summary>The regular game put aside; null when there was none in progress.</summary>
    public BoardData? RegularGame { get; set; }
}
