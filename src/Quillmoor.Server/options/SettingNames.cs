namespace Quillmoor.Server.Options;

/// <summary>
/// Names a setting the way the operator gave it, for the message about a mistake in it: the
/// switch or environment variable that carried it, its configuration key when another source
/// did, and the option's switch when it was left at its default.
/// </summary>
internal sealed class SettingNames
{
    private readonly IConfiguration configuration;

    public SettingNames(IConfiguration configuration)
    {
        this.configuration = configuration;
    }

    public string Of(string key)
    {
        if (configuration is IConfigurationRoot root)
        {
            // the last provider that has the key is the one whose value counts
            foreach (var provider in root.Providers.Reverse())
            {
                if (provider.TryGet(key, out _))
                {
                    return provider is GivenSettingsProvider given ? given.NameOf(key) : key;
                }
            }
        }

        return ServerOptions.All.FirstOrDefault(o => string.Equals(o.Key, key, StringComparison.OrdinalIgnoreCase))?.Switch ?? key;
    }

    /// <summary>The raw text of <paramref name="key"/>, before any binding.</summary>
    public string? ValueOf(string key) => configuration[key];
}
