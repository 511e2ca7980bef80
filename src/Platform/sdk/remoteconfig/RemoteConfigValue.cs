using System.Globalization;

namespace Platform.Sdk.RemoteConfig;

/// <summary>One value as text, with typed readings of it.</summary>
public readonly record struct RemoteConfigValue(string StringValue, RemoteConfigValueSource Source)
{
    public static RemoteConfigValue Missing => new(string.Empty, RemoteConfigValueSource.None);

    /// <summary>The value read as a number (invariant format, exponents allowed).</summary>
    public bool TryGetDouble(out double value) =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>The value read as "true" or "false", in any letter case.</summary>
    public bool TryGetBoolean(out bool value) => bool.TryParse(StringValue, out value);
}
