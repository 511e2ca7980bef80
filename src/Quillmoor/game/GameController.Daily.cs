using Platform.Sdk.Backend;

namespace Quillmoor;

/// <summary>
/// The day's game on the board: dealt by the server for the day, played from the free starting
/// block with the day's allowance in a wallet of its own (no shop, no video, no continue), its
/// inputs sent like any dealt game's. The regular game in progress is put aside in the save and
/// comes back when the day's game ends or is left.
/// </summary>
public sealed partial class GameController
{
    public const string DailyNote = "The day's game: its own diamonds, no shop, no videos";

    // the day's game dealt and not yet begun: its first block is chosen in the New Game popup
    private DealtGameTicket? dailyTicket;

    /// <summary>The day's game on the board, with its wallet; null while the regular game is played.</summary>
    public DailyGameSave? DailyGame => playerProfile?.Current.DailyGame;

    public bool IsDailyGame => DailyGame is not null;

    /// <summary>
    /// Puts the day's game on the board: the regular game in progress is kept aside (a day's game
    /// already on the board keeps the one it had put aside), and the New Game popup offers only the free block.
    /// </summary>
    public void StartDailyGame(DealtGameTicket ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        var save = Profile.Current;
        var aside = save.DailyGame is { } open ? open.RegularGame : RegularGameInProgress();
        save.DailyGame = new DailyGameSave
        {
            Day = ticket.Day ?? DailyChallenge.Today,
            GameId = ticket.GameId,
            Practice = ticket.Practice,
            Diamonds = DailyChallenge.Allowance,
            RegularGame = aside,
        };
        dailyTicket = ticket;
        Log.Info($"[GameController] The day's game of {save.DailyGame.Day} begins{(ticket.Practice ? " as practice" : " as the day's ranked attempt")}; the regular game {(aside is null ? "had not begun" : "is kept aside")}");
        ShowDailyMode();
        // the board clears itself into the record it reports to: the one put aside stays as it was
        NewBoardRecord();
        OnStartNewGame();
    }

    /// <summary>
    /// The day's game is over or left: the regular game put aside comes back as it was (or a new
    /// game begins when there was none), with the player's own diamonds.
    /// </summary>
    public void LeaveDailyGame()
    {
        if (Profile.Current.DailyGame is not { } daily)
        {
            return;
        }

        Profile.Current.DailyGame = null;
        dailyTicket = null;
        ShowDailyMode();
        Log.Info($"[GameController] The day's game of {daily.Day} is left; the regular game comes back");
        if (daily.RegularGame is { } regular)
        {
            ResumeGame(regular);
        }
        else
        {
            OnStartNewGame();
        }
    }

    /// <summary>The game of the New Game popup's choice begins: the day's, when one was dealt, or a regular game.</summary>
    private IFlowRandom? BeginDealtGame()
    {
        if (dailyTicket is { } ticket && Dealer is { } dealer && IsDailyGame)
        {
            dailyTicket = null;
            return dealer.BeginDailyGame(ticket, Wallet);
        }

        return Dealer?.BeginGame((int)GetDiamondsAmount());
    }

    /// <summary>
    /// A day's game whose first block was never chosen (the game closed on the New Game popup)
    /// cannot begin again without its deal: the regular game comes back in its place.
    /// </summary>
    private void DropUnbegunDailyGame(PlayerProfile.Data save)
    {
        if (save.DailyGame is { } daily && (save.BoardData is null || IsNeverPlayed(save.BoardData)))
        {
            Log.Info($"[GameController] The day's game of {daily.Day} was never begun; the regular game comes back");
            save.BoardData = daily.RegularGame ?? save.BoardData;
            save.DailyGame = null;
        }
    }

    /// <summary>The diamonds the game on the board spends and earns: the day's own wallet in the day's game.</summary>
    private int Wallet
    {
        get => Profile.Current.DailyGame?.Diamonds ?? Profile.Current.Diamonds;
        set
        {
            if (Profile.Current.DailyGame is { } daily)
            {
                daily.Diamonds = value;
            }
            else
            {
                Profile.Current.Diamonds = value;
            }
        }
    }

    private BoardData? RegularGameInProgress() =>
        flow.Record is { gameFinished: false } record && !IsNeverPlayed(record) ? record : null;

    /// <summary>The HUD shows the wallet of the game on the board, and hides the shop and the videos in the day's game.</summary>
    private void ShowDailyMode()
    {
        UIController.In(World)?.ShowDailyMode(IsDailyGame);
        DiamondChange?.Invoke(Wallet, 0);
    }
}
