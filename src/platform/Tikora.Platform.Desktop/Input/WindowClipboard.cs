using Raylib_cs;
using Tikora.Platform.Services;

namespace Tikora.Platform.Desktop.Input;

/// <summary>The desktop's clipboard, owned through the window while it is open.</summary>
public sealed class WindowClipboard : IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard. Main thread, with the window open.</summary>
    public void SetText(string text)
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.SetClipboardText(text);
        }
    }
}
