using Platform.UI;

namespace Quillmoor;

/// <summary>The HUD's return button as the board drives it.</summary>
public interface IBoardHud
{
    void DisableRevertButtonUI();

    /// <summary>The return button becomes usable in the tile colour of the block it would take back.</summary>
    void UpdateRevertButtonUI(int powerNumber, Color color);
}
