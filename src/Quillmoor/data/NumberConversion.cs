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

    /// <summary>The sum, held at the ends of the 32-bit range instead of wrapping round.</summary>
    internal static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>The product, held at the ends of the 32-bit range instead of wrapping round.</summary>
    internal static int SaturatingMultiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
