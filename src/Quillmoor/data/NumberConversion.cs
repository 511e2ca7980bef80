/// <summary>Conversions of numbers that the stored and remote values need.</summary>
internal static class NumberConversion
{
    /// <summary>
    /// Truncates toward zero to a 32-bit integer; a value outside that range, or not a number,
    /// gives <see cref="int.MinValue"/> (the cast alone would saturate instead).
    /// </summary>
    internal static int TruncateToInt32(double value)
    {
        var whole = Math.Truncate(value);
        return whole is >= int.MinValue and <= int.MaxValue ? (int)whole : int.MinValue;
    }
}
