using Ardent.Engine.UI;

namespace Ardent.Engine.Raylib;

/// <summary>The desktop's clipboard through the window system (needs the window to be open).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        // Nothing on the clipboard (or something other than text) reads as empty.
        get => Raylib_cs.Raylib.GetClipboardText_() ?? "";
        set => Raylib_cs.Raylib.SetClipboardText(value ?? "");
    }
}
