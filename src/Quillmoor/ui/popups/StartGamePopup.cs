using Fernhollow;

namespace Quillmoor;

/// <summary>
/// The choice of a head start before a new game: a row of starting blocks, each with its price,
/// and the play button. The choice goes back to the block of power 1 whenever the popup shows.
/// </summary>
public sealed class StartGamePopup : Popup
{
    /// <summary>The starting blocks on offer and their prices in diamonds.</summary>
    public static readonly IReadOnlyList<(int PowerNumber, int Cost)> Offers = FairPlayRules.DefaultStartOffers;

    private readonly Dictionary<int, int> blockCosts = [];
    private StartMenuBlock[] blocks = [];

    internal Platform.UI.Label? hint;

    public const string RegularStart = "Start with a bigger block";
    public const string DailyStart = "The day's game starts from the free block, the same for every player";

    public int SelectedBlockPowerNumber { get; private set; } = 1;

    public IReadOnlyDictionary<int, int> BlockCosts => blockCosts;

    public void OnBlockClick(int blockPowerNumber)
    {
        if (blockPowerNumber != 1 && GameController.In(World) is { IsDailyGame: true })
        {
            // every player starts the day's game alike, from the free block
            return;
        }

        foreach (var block in blocks)
        {
            if (block.PowerNumber == blockPowerNumber)
            {
                block.Select();
            }
            else
            {
                block.Deselect();
            }
        }

        // the board's next-block preview shows the block the game will start with
        GameController.In(World)?.PreviewStartingBlock(blockPowerNumber);

        SelectedBlockPowerNumber = blockPowerNumber;
    }

    /// <summary>Starts the game with the chosen block when the player can pay for it, or sends the player to the shop when online.</summary>
    public void OnPlayButtonClick()
    {
        Hide(false);
        var game = GameController.In(World);
        if (game is null)
        {
            return;
        }

        var power = SelectedBlockPowerNumber;
        var cost = blockCosts.GetValueOrDefault(power);
        if (game.GetDiamondsAmount() >= cost)
        {
            game.OnStartGame(power, cost);
        }
        else if (World.Device.IsNetworkReachable)
        {
            game.ShowPopup(PopupIds.Shop);
        }
    }

    protected override void Awake()
    {
        SelectedBlockPowerNumber = 1;
        var found = new List<StartMenuBlock>();
        Element.GetComponentsInChildren(found);
        blocks = [.. found];
        foreach (var (power, cost) in Offers)
        {
            blockCosts[power] = cost;
        }
    }

    protected override void OnEnable()
    {
        var daily = GameController.In(World) is { IsDailyGame: true };
        foreach (var block in blocks)
        {
            block.Element.SetActive(!daily || block.PowerNumber == 1);
        }

        hint?.Text = daily ? DailyStart : RegularStart;
        OnBlockClick(1);
    }
}
