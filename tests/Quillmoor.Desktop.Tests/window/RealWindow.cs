namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// The tests that run the real game in a window, one class at a time: they drive it with keys
/// and clicks through the X server, each game draws with every core of the machine, and a game
/// saves stray pictures in the current directory that one of them looks for.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RealWindow
{
    public const string Name = "the real window";
}
