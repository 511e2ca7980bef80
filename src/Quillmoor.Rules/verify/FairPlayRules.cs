namespace Quillmoor;

/// <summary>
/// What a verified game may take on trust, since the verifier cannot see it: the diamonds the
/// game starts with (the player's balance, purchases and free-diamond videos stand for nothing
/// else), how many tripled rewards and continues its watched videos may bring, the starting
/// blocks on offer with their prices, and the bounds of a game's length and clock. See
/// docs/fair-play.md for the reason of each.
/// </summary>
public sealed record FairPlayRules
{
    /// <summary>The most diamonds any game may start with, whatever allowance is asked for.</summary>
    public const int MaxAllowance = 1_000_000;

    /// <summary>A game with more inputs than this is refused: far above any real game (the simulator stops its bots at 50,000 drops).</summary>
    public const int DefaultMaxInputs = 200_000;

    /// <summary>The latest time an input can carry, in milliseconds since the game's start (about 69 years).</summary>
    public const long MaxTimeMs = (1L << GameInput.TimeBits) - 1;

    /// <summary>The starting blocks on offer before a new game, and their prices in diamonds.</summary>
    public static readonly IReadOnlyList<(int Power, int Price)> DefaultStartOffers = [(1, 0), (10, 200), (11, 400), (12, 600)];

    /// <summary>The rules of an ordinary game: the allowance given, one continue, up to 50 tripled rewards.</summary>
    public FairPlayRules(int startingDiamonds, int maxTripledRewards = 50, int maxContinues = 1, int maxInputs = DefaultMaxInputs, IReadOnlyList<(int Power, int Price)>? startOffers = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startingDiamonds);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(startingDiamonds, MaxAllowance);
        ArgumentOutOfRangeException.ThrowIfNegative(maxTripledRewards);
        ArgumentOutOfRangeException.ThrowIfNegative(maxContinues);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxContinues, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxInputs, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxInputs, DefaultMaxInputs);
        var offers = startOffers ?? DefaultStartOffers;
        foreach (var (power, price) in offers)
        {
            if (power is < 1 or > GameInput.MaxPower || price < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(startOffers), $"the starting block {power} at {price} diamonds cannot be offered");
            }
        }

        StartingDiamonds = startingDiamonds;
        MaxTripledRewards = maxTripledRewards;
        MaxContinues = maxContinues;
        MaxInputs = maxInputs;
        StartOffers = offers;
    }

    /// <summary>The day's game: the same allowance for all, no videos and so no continue, only the free starting block.</summary>
    public static FairPlayRules Daily(int allowance) => new(allowance, maxTripledRewards: 0, maxContinues: 0, startOffers: [(1, 0)]);

    /// <summary>The diamonds the game starts with: the allowance the server grants it, at most <see cref="MaxAllowance"/>.</summary>
    public int StartingDiamonds { get; }

    /// <summary>How many of the game's new-power rewards may be tripled by a watched video.</summary>
    public int MaxTripledRewards { get; }

    /// <summary>How many continues a watched video may bring (the game offers one at most).</summary>
    public int MaxContinues { get; }

    /// <summary>The most inputs a game may have, its start included.</summary>
    public int MaxInputs { get; }

    public IReadOnlyList<(int Power, int Price)> StartOffers { get; }

    /// <summary>The price of a starting block, or -1 when it is not on offer.</summary>
    public int PriceOfStart(int power)
    {
        foreach (var (offered, price) in StartOffers)
        {
            if (offered == power)
            {
                return price;
            }
        }

        return -1;
    }
}
