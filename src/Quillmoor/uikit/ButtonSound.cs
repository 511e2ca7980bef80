using Platform.Device;
using Platform.UI;

namespace Fernhollow;

/// <summary>Plays a catalogue sound whenever the button on the same element is clicked.</summary>
public sealed class ButtonSound : Component
{
    internal string soundId = string.Empty;

    public string SoundId => soundId;

    /// <summary>Plays the sound, if there is a sound manager.</summary>
    public void PlaySound()
    {
        if (SoundManager.ExistsIn(World))
        {
            SoundManager.In(World)?.Play(soundId);
        }
    }

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button is null)
        {
            Log.Warning($"[SoundManager] '{Element.Name}' plays a button sound but has no button");
            return;
        }

        button.OnClick.AddListener(PlaySound);
    }
}
