using Platform.UI;

namespace Fernhollow;

/// <summary>Builds the sound manager with the catalogue from the content folder.</summary>
public static class SoundManagerLayout
{
    /// <summary>The manager's element, detached: attach it under the canvas to start it.</summary>
    public static SoundManager Build() => Build(ContentFolder.Root);

    public static SoundManager Build(string contentFolder)
    {
        var element = new Element("SoundManager");
        var manager = element.AddComponent<SoundManager>();
        manager.soundInfos = SoundCatalogue.Load(contentFolder);
        return manager;
    }
}
