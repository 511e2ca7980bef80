using Fernhollow;
using Platform.Audio;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.UIKit;

/// <summary>
/// A sound manager on the headless host with a small catalogue: "pop" (a 0.5 s effect), "tick"
/// (a 0.1 s effect) and "music" (a 4 s music loop played on start), and the switches.
/// </summary>
internal sealed class SoundFixture
{
    public SoundFixture(HeadlessHost host, bool musicOn = true, bool soundFXOn = true)
    {
        var switchesElement = new Element("GameController");
        Switches = switchesElement.AddComponent<FakeSoundSwitches>();
        switchesElement.SetParent(host.Root);
        if (!musicOn)
        {
            Switches.EnableMusic = false;
        }

        if (!soundFXOn)
        {
            Switches.EnableSoundFX = false;
        }

        var element = new Element("SoundManager");
        Manager = element.AddComponent<SoundManager>();
        Manager.soundInfos =
        [
            Info("pop", 0.5f, SoundType.SoundEffect),
            Info("tick", 0.1f, SoundType.SoundEffect),
            Info("music", 4f, SoundType.Music, loopOnStart: true),
        ];
        element.SetParent(host.Root);
    }

    public SoundManager Manager { get; }

    public FakeSoundSwitches Switches { get; }

    /// <summary>The names of the manager's source elements, in order.</summary>
    public string[] Sources => [.. Manager.Element.Children.Select(c => c.Name)];

    public static SoundInfo Info(string id, float length, SoundType type, bool loopOnStart = false) => new()
    {
        id = id,
        audioClip = new AudioClip(id, length),
        type = type,
        playAndLoopOnStart = loopOnStart,
        clipVolume = 0.5f,
    };
}
