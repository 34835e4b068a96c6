namespace Tikora.Platform.Services;

/// <summary>The system's clipboard, for text a user copies to paste elsewhere.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; never throws. Main thread.</summary>
    void SetText(string text);
}
