/*
 * Selects which of SoundManager's two switches governs a sound.
 */
namespace Fernhollow;

/// <summary>
/// The catalogue's "type" must match a member name exactly, case included.
/// </summary>
public enum SoundType
{
    SoundEffect = 0,
    Music = 1,
}
