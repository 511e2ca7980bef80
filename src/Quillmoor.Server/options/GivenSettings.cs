namespace Quillmoor.Server.Options;

/// <summary>
/// The command line and the server's environment variables as a source of configuration. Each
/// value keeps the name it was given by, so that a mistake in it is told by that name.
/// </summary>
internal sealed class GivenSettings : IConfigurationSource
{
    /// <param name="settings">In rising precedence: a later value of the same key wins.</param>
    public GivenSettings(IEnumerable<GivenSetting> settings)
    {
        Settings = [.. settings];
    }

    public IReadOnlyList<GivenSetting> Settings { get; }

    public IConfigurationProvider Build(IConfigurationBuilder builder) => new GivenSettingsProvider(Settings);
}
