namespace Quillmoor.Server.Options;

/// <summary>The configuration of <see cref="GivenSettings"/>, which can tell what each of its keys was given by.</summary>
internal sealed class GivenSettingsProvider : ConfigurationProvider
{
    private readonly Dictionary<string, string> names = new(StringComparer.OrdinalIgnoreCase);

    public GivenSettingsProvider(IEnumerable<GivenSetting> settings)
    {
        foreach (var setting in settings)
        {
            Data[setting.Key] = setting.Value;
            names[setting.Key] = setting.Name;
        }
    }

    public string NameOf(string key) => names.GetValueOrDefault(key, key);
}
