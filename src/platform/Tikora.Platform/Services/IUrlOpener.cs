namespace Tikora.Platform.Services;

/// <summary>Opens an address in the user's browser or mail program.</summary>
public interface IUrlOpener
{
    /// <summary>Asks for <paramref name="url"/> to be opened; returns at once and never throws. Main thread.</summary>
    void OpenUrl(string url);
}
