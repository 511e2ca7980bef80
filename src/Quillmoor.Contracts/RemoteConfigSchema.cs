namespace Quillmoor.Contracts;

/// <summary>
/// The keys of the game's remote configuration and the values each takes: the game checks every
/// fetched value against it (a value that does not fit is logged by name and the local default
/// used), and a server that publishes a configuration checks it against the same table.
/// </summary>
public static class RemoteConfigSchema
{
    public const int MaxTextLength = 64;

    public static IReadOnlyList<RemoteConfigKey> Keys { get; } =
    [
        new("cohort_name", RemoteConfigKind.Text, MaxLength: MaxTextLength),
        new("initial_diamonds_amount", RemoteConfigKind.Integer, 0, 1_000_000),
        new("hammer_cost_factor", RemoteConfigKind.Integer, 0, 1_000),
        new("swap_cost_factor", RemoteConfigKind.Integer, 0, 1_000),

        // the return power-up is offered from this block power on; 120 is the highest block
        new("return_ability_activation_level", RemoteConfigKind.Integer, 0, 120),
        new("difficult", RemoteConfigKind.Text, MaxLength: MaxTextLength),

        // seconds
        new("interstitial_period", RemoteConfigKind.Integer, 0, 3_600),
        new("next_block_display", RemoteConfigKind.Boolean),
    ];

    /// <summary>The key of that name, or null for a key the game does not read.</summary>
    public static RemoteConfigKey? Find(string name) => Keys.FirstOrDefault(k => k.Name == name);

    /// <summary>Why the value does not do for the key, or null when it does or the key is not the game's.</summary>
    public static string? WhyNot(string name, string value) => Find(name)?.WhyNot(value);
}
