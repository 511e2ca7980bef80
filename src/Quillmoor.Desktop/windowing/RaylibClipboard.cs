using Platform.Device;
using Raylib_cs;

namespace Quillmoor.Desktop.Windowing;

/// <summary>The desktop's clipboard, through the window (Raylib needs it open).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
