namespace Quillmoor;

/// <summary>The catalogue ids of the sounds the board plays.</summary>
public static class BoardSoundIds
{
    public const string BlockFallDown = "block_fall_down";
    public const string BlocksMerge = "blocks_merge";
    public const string Swap = "swap";
    public const string HammerHit = "hammer_hit";
}
