namespace Quillmoor.Backend;

/// <summary>Where a window of rows around a rank starts, so that it stays inside the board.</summary>
internal static class AroundWindow
{
    public static long Start(long rank, long total, int count) =>
        Math.Max(0, Math.Min(rank - ((count - 1) / 2), total - count));

    /// <summary>For a player without a value, ranked after everyone: the last rows before it.</summary>
    public static long StartUnranked(long total, int count) => Math.Max(0, total - (count - 1));
}
