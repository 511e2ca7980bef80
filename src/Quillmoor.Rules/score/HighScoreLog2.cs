namespace Quillmoor;

/// <summary>
/// The compact form in which the leaderboard keeps a score: a million times its base-2
/// logarithm, truncated; the game and the server encode a score the same way here.
/// </summary>
public static class HighScoreLog2
{
    public const double Scale = 1_000_000;

    /// <summary>trunc(log2(score) × 1 000 000), 0 for 0; <see cref="int.MinValue"/> when it does not fit.</summary>
    public static int Encode(double score)
    {
        if (score == 0)
        {
            return 0;
        }

        var whole = Math.Truncate(Math.Log(score) / Math.Log(2) * Scale);
        return whole is >= int.MinValue and <= int.MaxValue ? (int)whole : int.MinValue;
    }

    /// <summary>The score a compact value stands for, 0 for 0.</summary>
    public static double Decode(int value) => value == 0 ? 0 : Math.Pow(2, value / Scale);
}
