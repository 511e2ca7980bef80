using Platform.Input;
using Raylib_cs;

namespace Quillmoor.Desktop.Windowing;

/// <summary>Shows the mouse pointer the game asks for: a hand over what can be clicked, else the arrow.</summary>
internal sealed class CursorLook
{
    private PointerCursor shown = PointerCursor.Arrow;

    public void Show(PointerCursor wanted)
    {
        if (wanted == shown)
        {
            return;
        }

        shown = wanted;
        Raylib.SetMouseCursor(wanted == PointerCursor.Hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }
}
