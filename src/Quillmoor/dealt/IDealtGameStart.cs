namespace Quillmoor;

/// <summary>
/// Where the game asks for the draws of a ranked game: a game the server dealt draws its next
/// blocks from the game's seed, so the server can play its inputs again and rank what it computed.
/// </summary>
public interface IDealtGameStart
{
    /// <summary>A new game starts with its starting block; the draws of a dealt game from here on, or null for an unranked game.</summary>
    /// <param name="startingDiamonds">The player's diamonds before the starting block is paid.</param>
    IFlowRandom? BeginGame(int startingDiamonds);

    /// <summary>The day's game starts with the day's allowance; the draws of the game the server dealt for the day.</summary>
    IFlowRandom BeginDailyGame(Platform.Sdk.Backend.DealtGameTicket ticket, int allowance);

    /// <summary>The game in progress is put back on the board at launch; the draws of its dealt game where they stood, or null.</summary>
    /// <param name="saved">The game as it was saved: the dealt game's inputs are made to agree with it.</param>
    IFlowRandom? ResumeGame(BoardData saved);

    /// <summary>The game on the board is no longer played (a new game, or another game put in its place); what it sent stays sent.</summary>
    void Leave();
}
