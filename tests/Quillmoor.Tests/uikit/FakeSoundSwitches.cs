using Fernhollow;
using Platform.UI;

namespace Quillmoor.Tests.UIKit;

/// <summary>Stands in for the game flow's switches and counts how often one is stored.</summary>
internal sealed class FakeSoundSwitches : Component, ISoundSwitches
{
    private bool soundFX = true;
    private bool music = true;

    public int Stores { get; private set; }

    public bool EnableSoundFX
    {
        get => soundFX;
        set
        {
            soundFX = value;
            Stores++;
        }
    }

    public bool EnableMusic
    {
        get => music;
        set
        {
            music = value;
            Stores++;
        }
    }
}
