namespace Fernhollow;

/// <summary>
/// The player's two sound switches, kept by the game flow's controller. Setting one stores it
/// (the profile is saved at once). The sound manager uses the running component that
/// implements this.
/// </summary>
public interface ISoundSwitches
{
    bool EnableSoundFX { get; set; }

    bool EnableMusic { get; set; }
}
