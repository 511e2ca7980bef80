namespace Quillmoor.Server.Options;

/// <summary>
/// One command-line option of the server, the environment variable that stands in for it when
/// the command line leaves it out, and the configuration key that both set.
/// </summary>
internal sealed record ServerOption(string Name, string ValueName, string Variable, string Key, string Description)
{
    public string Switch => "--" + Name;
}
