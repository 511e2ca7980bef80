namespace Quillmoor.Backend;

/// <summary>
/// The keys a configuration may set: the game's remote-configuration keys, and the interstitial
/// pacing caps of its services settings, in seconds. An interval of 0 would mean none at all, so
/// the intervals start at 1.
/// </summary>
public static class ConfigKeys
{
    /// <summary>The key that names the player's test group; a group's own values never set it.</summary>
    public const string CohortName = "cohort_name";

    public static IReadOnlyList<RemoteConfigKey> All { get; } =
    [
        .. RemoteConfigSchema.Keys.Select(k => k.Name == "interstitial_period" ? k with { Min = Math.Max(1, k.Min) } : k),
        new("interstitialSessionStartSeconds", RemoteConfigKind.Integer, 0, 3_600),
        new("interstitialIntervalSeconds", RemoteConfigKind.Integer, 1, 3_600),
        new("interstitialAfterFullScreenSeconds", RemoteConfigKind.Integer, 0, 3_600),
    ];

    public static RemoteConfigKey? Find(string name) => All.FirstOrDefault(k => k.Name == name);
}
