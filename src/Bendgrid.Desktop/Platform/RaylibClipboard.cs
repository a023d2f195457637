using Bendgrid.Engine;
using Raylib_cs;

namespace Bendgrid.Desktop;

/// <summary>The window's clipboard; used from the frame loop, so only once the window is open.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
        else Log.Warning("The clipboard was asked for before the window opened; nothing was copied.");
    }

    public string GetText() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() ?? "" : "";
}
