namespace Quillmoor;

/// <summary>
/// What reaching a power does to the opened powers of a game: the game flow and the simulator
/// keep their records by these rules, so both count prices and rewards from the same powers.
/// </summary>
public static class MilestoneRules
{
    /// <summary>The powers up to this one are opened and settled in every new game.</summary>
    public const int FirstLevel = 8;

    /// <summary>A reached power whose second copy has not appeared yet.</summary>
    public const int PendingState = 1;

    /// <summary>A reached power with nothing more to come.</summary>
    public const int SettledState = 2;

    /// <summary>
    /// A power reached for the first time settles every power below it down to the first
    /// level; <paramref name="onSkipped"/> hears of each one that had never been reached.
    /// </summary>
    public static void FillInBelow(Dictionary<int, int> opened, int power, Action<int>? onSkipped = null)
    {
        ArgumentNullException.ThrowIfNull(opened);
        for (var q = power - 1; q >= FirstLevel; q--)
        {
            var skipped = !opened.ContainsKey(q);
            opened[q] = SettledState;
            if (skipped)
            {
                onSkipped?.Invoke(q);
            }
        }
    }

    /// <summary>A newly reached power waits for its second copy, except the top power, which has none.</summary>
    public static void OpenNewPower(Dictionary<int, int> opened, int power)
    {
        ArgumentNullException.ThrowIfNull(opened);
        opened[power] = power == BoardData.MAX_POWER ? SettledState : PendingState;
    }

    /// <summary>
    /// A doubled block of <paramref name="raised"/> opens that power when it is new, with its own
    /// second copy pending (the top power settled); true when it was new, so the range moves up.
    /// </summary>
    public static bool OpenByDouble(Dictionary<int, int> opened, int raised)
    {
        ArgumentNullException.ThrowIfNull(opened);
        var fresh = !opened.ContainsKey(raised);
        if (fresh)
        {
            opened[raised] = PendingState;
        }

        if (raised == BoardData.MAX_POWER)
        {
            opened[raised] = SettledState;
        }

        return fresh;
    }
}
