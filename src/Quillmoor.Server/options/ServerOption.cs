namespace Quillmoor.Server.Options;

/// <summary>
/// One command-line option of the server and the environment variable that stands in for it
/// when the command line leaves it out.
/// </summary>
internal sealed record ServerOption(string Name, string ValueName, string Variable, string Description)
{
    public string Switch => "--" + Name;
}
