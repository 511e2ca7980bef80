using System.Globalization;
using Platform.Device;

/// <summary>
/// A backend guest account: "Guest" and ten digits, with a ten-digit password. Both numbers are
/// drawn from [1000000000, 2000000000), so each has exactly ten digits and starts with 1.
/// </summary>
public readonly record struct GuestAccount(string UserName, string Password)
{
    public const string NamePrefix = "Guest";
    public const int Lowest = 1_000_000_000;
    public const int AboveHighest = 2_000_000_000;

    /// <summary>Draws the name first and the password second.</summary>
    public static GuestAccount Draw(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var name = NamePrefix + random.Range(Lowest, AboveHighest).ToString(CultureInfo.InvariantCulture);
        var password = random.Range(Lowest, AboveHighest).ToString(CultureInfo.InvariantCulture);
        return new GuestAccount(name, password);
    }

    /// <summary>Whether a name is one this game gives its guests: "Guest" and ten digits.</summary>
    public static bool IsGuestName(string? name) =>
        name is { Length: 15 } && name.StartsWith(NamePrefix, StringComparison.Ordinal) && name.AsSpan(NamePrefix.Length).IndexOfAnyExceptInRange('0', '9') < 0;

    /// <summary>Never shows the password.</summary>
    public override string ToString() => UserName;
}
