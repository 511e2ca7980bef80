using Fernhollow;

namespace Quillmoor;

/// <summary>Tells the player that no rewarded video can be shown now; its close control is the base's own.</summary>
public sealed class UnavailableVideoPopup : Popup
{
}
